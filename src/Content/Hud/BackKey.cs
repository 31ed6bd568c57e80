using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Hud;

/// <summary>
/// The back key (Escape on a desktop) in the gameplay scene: it closes the topmost page the way its own close or
/// decline control does (the level picker included), and during play it opens the pause page. On the main menu it does nothing here: the
/// framework's exit prompt answers it there.
/// </summary>
public sealed class BackKey : Behaviour
{
    public HudControls Controls { get; init; } = null!;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Back)) Back();
    }

    /// <summary>What the back key does now, topmost page first.</summary>
    public void Back()
    {
        HudControls c = Controls;
        GameHud hud = c.Hud;
        if (c.Gift.Page.ActiveInHierarchy) c.Gift.DeclineButton.Click();
        else if (hud.PreLc.ActiveInHierarchy) c.Home.Click();
        else if (hud.levelFailed.ActiveInHierarchy) return;
        else if (c.Settings.Page.ActiveInHierarchy) c.Settings.CloseButton.Click();
        else if (c.Store.Page.ActiveInHierarchy) c.Store.BackButton.Click();
        else if (hud.levelSelectionPage?.ActiveInHierarchy == true) hud.levelSelectionPage.Transform.Find("Panel/Back")?.Object.GetComponent<UiButton>()?.Click();
        else if (hud.pausePage?.ActiveInHierarchy == true) c.Resume.Click();
        else if (hud.MenuPage.ActiveInHierarchy) return;
        else if (hud.watchVideoPage.ActiveInHierarchy) c.GiveUp.Click();
        else hud.ShowPause();
    }
}
