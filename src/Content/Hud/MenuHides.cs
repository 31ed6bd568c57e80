using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Hud;

/// <summary>
/// Keeps the play controls (the counts, the shoot control, the pause control, the level label) out of sight while a
/// page that covers play is up: the main menu, the bow store, the settings or the pause page.
/// </summary>
public sealed class MenuHides : Behaviour
{
    public GameHud Hud { get; init; } = null!;

    /// <summary>Switched off and on again: controls that only the play shows.</summary>
    public SceneObject[] Controls { get; init; } = [];

    /// <summary>Faded out and in: objects whose own active flags belong to the game (the level label and its panel).</summary>
    public SceneObject[] Faded { get; init; } = [];

    private CanvasGroup[] _fades = [];

    protected override void OnStart()
    {
        _fades = Faded.Select(o => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>()).ToArray();
    }

    /// <summary>A page that covers play is up.</summary>
    public bool Covered =>
        Hud.MenuPage.ActiveInHierarchy || Hud.upgradePage?.ActiveInHierarchy == true
        || Hud.settingsPage?.ActiveInHierarchy == true || Hud.pausePage?.ActiveInHierarchy == true;

    protected override void OnLateFrame()
    {
        bool show = !Covered;
        foreach (SceneObject control in Controls)
        {
            if (control.ActiveSelf != show) control.SetActive(show);
        }
        foreach (CanvasGroup fade in _fades) fade.Alpha = show ? 1f : 0f;
    }
}
