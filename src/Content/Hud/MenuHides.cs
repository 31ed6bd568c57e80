using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Hud;

/// <summary>Keeps the play controls (the counts, the shoot control) out of sight while the main menu is up.</summary>
public sealed class MenuHides : Behaviour
{
    public GameHud Hud { get; init; } = null!;
    public SceneObject[] Controls { get; init; } = [];

    protected override void OnLateFrame()
    {
        bool show = !Hud.MenuPage.ActiveInHierarchy;
        foreach (SceneObject control in Controls)
        {
            if (control.ActiveSelf != show) control.SetActive(show);
        }
    }
}
