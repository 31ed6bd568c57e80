using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>Makes the button on its object open the game services' achievements screen.</summary>
public partial class ShowAchHandler : Behaviour
{
    protected override void OnStart()
    {
        if (Object.GetComponent<UiButton>() is { } button) button.OnClick += Click;
        else Log.Warning("ShowAchHandler on '" + Object.Name + "' has no button");
    }

    private static void Click() => AdManager.instance?.ShowAchievements();
}
