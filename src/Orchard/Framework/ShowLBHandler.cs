using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>Makes the button on its object open the game services' leaderboard screen.</summary>
public partial class ShowLBHandler : Behaviour
{
    protected override void OnStart()
    {
        if (Object.GetComponent<UiButton>() is { } button) button.OnClick += Click;
        else Log.Warning("ShowLBHandler on '" + Object.Name + "' has no button");
    }

    private static void Click() => AdManager.instance?.ShowLeaderBoards();
}
