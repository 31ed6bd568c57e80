/*
 * Drives the game as a player would, by taps, touches and the back key, and checks which page is
 * on top and whether game time runs. Each test opens level 1 first, because the manager, HUD and
 * controls that the helper properties look up belong to the opened scene. Play goes from the menu
 * through the briefing into the level, Back presses the key and steps a frame, and Showing turns
 * the visible objects into one Page value. The game is shared by a test's helpers and disposed
 * after it.
 */
using System.Numerics;
using Orchard.Content.Autoplay;
using Orchard.Content.Hud;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

/// <summary>The pause page over a level in play, the back key on every page, and the play controls behind the front pages.</summary>
[Collection(WorldCollection.Name)]
public sealed class PauseAndBackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own game.
    /// </summary>
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    private World World => _game.World;
    /// <summary>
    /// Looked up at each use and not stored, since the instance is there only once the game is
    /// open.
    /// </summary>
    private GameManager Manager => GameManager._instance!;
    private GameHud Hud => Manager._hud;
    private HudControls Controls => World.FindObjectOfType<HudControls>()!;

    private void Tap(UiButton button) => _game.Host.Tap(button.GetComponent<UiRect>()!.WindowRect.Center);

    /// <summary>
    /// The step after the key press gives the game a frame in which to act on it.
    /// </summary>
    private void Back()
    {
        _game.Host.PressKey(Key.Back);
        _game.Host.Step();
    }

    /// <summary>Level 1 from the menu through its briefing, as a player starts it.</summary>
    private void Play()
    {
        _game.Open(level: 1);
        Tap(Controls.Play);
        // The briefing needs this time to appear; its close button is tapped only then.
        _game.Host.StepSeconds(0.5);
        Tap(Controls.CloseTask);
        _game.Host.Step(2);
        Assert.False(Hud.TaskPage.ActiveSelf);
    }

    /// <summary>
    /// Takes the first object of that name in the world and throws if there is none, so these names
    /// must stay in step with the menu's.
    /// </summary>
    private UiButton MenuButton(string name) => World.AllObjects().First(o => o.Name == name).GetComponent<UiButton>()!;

    private bool PlayControlsShown => Controls.Shoot.Object.ActiveInHierarchy && Controls.Pause.Object.ActiveInHierarchy;

    [Fact]
    public void ThePauseControlStopsTheLevelAndResumePutsTimeBackAsItWas()
    {
        Play();
        Gun gun = CurrentGunSwitch._instance!._gunInstance!;
        // Mid-draw, with an arrow of an earlier shot in flight, in slow motion.
        Bullet arrow = World.Instantiate(gun.bulletPrefab, gun.bulletPoint.Transform.Position + new Vector3(0f, 3f, 0f), gun.bulletPoint.Transform.Rotation).GetComponent<Bullet>()!;
        // Touch 1 goes down here and is lifted only well after the pause. The pause itself
        // therefore has to drop the draw while the finger still rests on the control.
        _game.Host.TouchDown(Controls.Shoot.Rect!.WindowRect.Center, 1);
        _game.Host.Step(10);
        Manager.mainCamera!.GetComponent<SlowMotion>()!.CallSlowMotion();
        _game.Host.Step(5);
        // Kept so that resuming can be checked against the slowed scale and not against 1.
        float slowed = World.Time.TimeScale;
        Assert.InRange(slowed, 0.001f, 0.5f);
        Assert.True(gun.press);

        Tap(Controls.Pause);
        Assert.True(Hud.pausePage!.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.False(gun.press);
        Vector3 at = arrow.Transform.Position;
        // The host runs on for two seconds while the time scale is zero, so an arrow that still
        // moved would show.
        _game.Host.StepSeconds(2);
        Assert.Equal(at, arrow.Transform.Position);
        Assert.Equal(0f, gun.power);
        Assert.False(PlayControlsShown);
        _game.Host.TouchUp(Controls.Shoot.Rect!.WindowRect.Center, 1);
        _game.Host.Step();

        // The settings open over the pause page and slide in though game time stands still; closing them leaves it stopped.
        SceneObject panel = Controls.Settings.Settings.page!;
        // The resting place is noted before the page opens. Right after the tap the panel must be
        // over 100 units to its left, and a second later back on it.
        Vector3 home = panel.Transform.Position;
        Tap(Controls.PauseSettings);
        Assert.True(panel.Transform.Position.X < home.X - 100f);
        _game.Host.StepSeconds(1);
        Assert.Equal(home.X, panel.Transform.Position.X, 2);
        // Back closes only the topmost page: the settings go, while the pause page and the stopped
        // time stay.
        Back();
        _game.Host.Step(2);
        Assert.False(Controls.Settings.Page.ActiveSelf);
        Assert.True(Hud.pausePage.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(at, arrow.Transform.Position);

        Tap(Controls.Resume);
        Assert.False(Hud.pausePage.ActiveSelf);
        // Exact equality with the earlier value: resuming to 1 would cut the slow motion short.
        Assert.Equal(slowed, World.Time.TimeScale);
        _game.Host.Step(2);
        Assert.True(PlayControlsShown);
        Assert.NotEqual(at, arrow.Transform.Position);
    }

    [Fact]
    public void HomeFromThePausePageLeavesTheLevelForTheMenu()
    {
        Play();
        Back();
        Assert.True(Hud.pausePage!.ActiveSelf);
        Tap(Controls.PauseHome);
        _game.Host.Step(3);
        Assert.True(Hud.MenuPage.ActiveSelf);
        // The pause had set the scale to zero, so leaving by home must restore it as resuming
        // does.
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal("Level 1", Hud.currentLevelTxt.Text);
        Assert.False(PlayControlsShown);
        // The label may be hidden by its CanvasGroup's alpha or by being inactive. Without a
        // group, visible counts as 1 and hidden as 0.
        Assert.Equal(0f, Hud.lvlPatch.GetComponent<CanvasGroup>()?.Alpha ?? (Hud.lvlPatch.ActiveInHierarchy ? 1f : 0f));
        // The menu's play starts the same level again with its full quiver.
        Tap(Controls.Play);
        _game.Host.StepSeconds(0.5);
        Assert.True(Hud.TaskPage.ActiveSelf);
        Assert.Equal(5, Manager.levelManager!.totalArrows);
    }

    [Fact]
    public void AfterAWinAndHomeTheMenuShowsTheNextLevelAndNoStaleLevelLabelAboveIt()
    {
        Play();
        // Blasting all the apples wins the level without shooting.
        foreach (Apple apple in Manager.levelManager!.Object.GetComponentsInChildren<Apple>()) apple.Blast();
        _game.Host.StepSeconds(2.6);
        Assert.True(Hud.PreLc.ActiveSelf);
        // The home button is tapped only after this further wait, once the win sequence has played
        // on from its first page.
        _game.Host.StepSeconds(4.6);
        Tap(Controls.Home);
        _game.Host.Step(2);
        Assert.True(Hud.MenuPage.ActiveSelf);
        Assert.Equal("Level 2", Hud.currentLevelTxt.Text);
        // The in-game label still says "Level 1" until the next level starts: it must not show over the menu.
        foreach (SceneObject o in (SceneObject[])[Hud.lvlPatch, Hud.currentLevelTxtIngame.Object])
            Assert.True(!o.ActiveInHierarchy || o.GetComponent<CanvasGroup>()?.Alpha == 0f, $"{o.Name} shows over the menu");
    }

    public enum Page { Menu, Store, Levels, Settings, Briefing, Play, Pause, Offer, Failed, Complete }

    /// <summary>
    /// Each row gives the page the test starts on and the one expected after Back. Menu and Failed
    /// map to themselves, so the key must leave them as they are.
    /// </summary>
    [Theory]
    [InlineData(Page.Menu, Page.Menu)]
    [InlineData(Page.Store, Page.Menu)]
    [InlineData(Page.Levels, Page.Menu)]
    [InlineData(Page.Settings, Page.Menu)]
    [InlineData(Page.Briefing, Page.Pause)]
    [InlineData(Page.Play, Page.Pause)]
    [InlineData(Page.Pause, Page.Play)]
    [InlineData(Page.Offer, Page.Failed)]
    [InlineData(Page.Failed, Page.Failed)]
    public void TheBackKeyClosesTheTopmostPageAndPausesPlay(Page on, Page after)
    {
        _game.Open(level: 1);
        switch (on)
        {
            case Page.Store:
                Tap(MenuButton("Bows"));
                _game.Host.StepSeconds(0.6);
                break;
            case Page.Levels:
                Tap(MenuButton("Levels"));
                _game.Host.StepSeconds(0.6);
                break;
            case Page.Settings:
                Tap(MenuButton("SettingsButton"));
                _game.Host.Step();
                break;
            case Page.Briefing:
                Tap(Controls.Play);
                _game.Host.StepSeconds(0.5);
                break;
            case Page.Menu:
                break;
            default:
                // Play, Pause, Offer and Failed share this way into the level and branch off
                // afterwards.
                Tap(Controls.Play);
                _game.Host.StepSeconds(0.5);
                Tap(Controls.CloseTask);
                _game.Host.Step(2);
                if (on == Page.Pause) Back();
                if (on is Page.Offer or Page.Failed)
                {
                    // Emptying the quiver and refreshing the count brings on the loss without
                    // shooting. The offer page is up 4.2 seconds later, and giving it up leads to
                    // the failed page.
                    Manager.levelManager!.totalArrows = 0;
                    Hud.UpdateArrowCount();
                    _game.Host.StepSeconds(4.2);
                    Assert.True(Hud.watchVideoPage.ActiveSelf);
                    if (on == Page.Failed) Tap(Controls.GiveUp);
                }
                break;
        }
        // Confirms the starting page first, so a broken way there is not mistaken for a fault of
        // the back key.
        Assert.Equal(on, Showing());

        Back();
        _game.Host.StepSeconds(0.6);
        Assert.Equal(after, Showing());
    }

    /// <summary>
    /// The order matters, since pages can lie over one another: settings opened from the pause page
    /// leave that page active, so they are tested before it and give Settings. Play is what remains
    /// when none of the pages is visible.
    /// </summary>
    private Page Showing()
    {
        if (Hud.PreLc.ActiveInHierarchy) return Page.Complete;
        if (Hud.levelFailed.ActiveInHierarchy) return Page.Failed;
        if (Controls.Settings.Page.ActiveInHierarchy) return Page.Settings;
        if (Controls.Store.Page.ActiveInHierarchy) return Page.Store;
        if (Hud.levelSelectionPage!.ActiveInHierarchy) return Page.Levels;
        if (Hud.pausePage!.ActiveInHierarchy) return Page.Pause;
        if (Hud.MenuPage.ActiveInHierarchy) return Page.Menu;
        if (Hud.watchVideoPage.ActiveInHierarchy) return Page.Offer;
        return Hud.TaskPage.ActiveInHierarchy ? Page.Briefing : Page.Play;
    }

    [Theory]
    [InlineData(Page.Store)]
    [InlineData(Page.Settings)]
    public void ThePlayControlsStayHiddenBehindTheStoreAndTheSettings(Page page)
    {
        _game.Open(level: 1);
        Tap(MenuButton(page == Page.Store ? "Bows" : "SettingsButton"));
        _game.Host.StepSeconds(0.6);
        Assert.False(PlayControlsShown);
        // The counters belong to play as well, but PlayControlsShown looks only at the shoot and
        // pause controls, so they are checked by name.
        Assert.False(World.AllObjects().First(o => o.Name == "Counters").ActiveInHierarchy);
    }
}
