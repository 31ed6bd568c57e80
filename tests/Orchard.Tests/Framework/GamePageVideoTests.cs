/*
 * Plays a real level with an AdManager whose adapter is a fake, to check the points where game and
 * ads meet. Playing builds the level, adds the manager on an object that survives the load, and
 * only then opens the level. The fake only records calls, so the tests act as the network
 * themselves: they hold and release the pause and report the watched video.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Framework;

/// <summary>The game's own video offers through the ad manager: the network's page pauses the game, the answer pays.</summary>
public class GamePageVideoTests
{
    private static (GameSession Session, AdManager Ads, FakeAdapter Adapter) Playing(int arrows)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(1, arrows);
            l.LooseApple(new Vector3(0f, LevelBuilder.EyeHeight, 30f));
        };
        var s = new GameSession(builder);
        // Set before the manager is added, so its start-up finds the welcome gift already given.
        s.Store.SetString(AdManager.IsGotWelcomeGiftKey, "true");
        var adapter = new FakeAdapter(s.World);
        SceneObject root = s.World.CreateObject("Framework");
        root.AddComponent<DontDestroyOnLoad>();
        AdManager ads = root.AddComponent(new AdManager { Adapter = adapter, IsMenuLoaded = true });
        s.OpenInLevel(1);
        return (s, ads, adapter);
    }

    [Fact]
    public void TheContinueCountdownStandsStillWhileTheVideoIsUpAndAWatchedVideoGivesFiveArrows()
    {
        (GameSession s, AdManager ads, FakeAdapter adapter) = Playing(arrows: 1);
        using GameSession session = s;
        // Only serves as the key of the pause: the same object must be passed to Hold and to
        // Release.
        var page = new object();
        // The network's full-screen page holds the application pause while it is up.
        adapter.OnVideoShow = _ => s.World.Pause.Hold(page);
        // Takes the arrows away directly instead of shooting; 4.1 seconds later the continue offer
        // is up.
        LevelManager._instance!.totalArrows = 0;
        s.Hud.UpdateArrowCount();
        s.StepSeconds(4.1);
        WatchVideoPopUp offer = s.Scene.Continue;
        Assert.True(s.Hud.watchVideoPage.ActiveSelf);

        s.Tap(s.Button("WatchVideo"));
        Assert.Equal(["ironsource.video"], adapter.Names);
        float left = offer.count;
        // Far longer than the countdown's remaining time, so a countdown that ignored the pause
        // would show.
        s.StepSeconds(20);
        Assert.Equal(left, offer.count);
        Assert.True(s.Hud.watchVideoPage.ActiveSelf);

        // The pause ends before the reward is reported; the 0 arrows then become 5.
        s.World.Pause.Release(page);
        ads.VideoWatchedSuccessfully(true);
        Assert.Equal(5, s.Scene.Level(1).totalArrows);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        // Lets time run on, to prove that the closed offer does not still end in the failed page.
        s.StepSeconds(6);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
    }

    [Fact]
    public void TheMainMenuReportsItselfEachTimeItOpens()
    {
        (GameSession s, _, FakeAdapter adapter) = Playing(arrows: 3);
        using GameSession session = s;
        s.Hud.ShowMenu();
        s.Hud.ShowMenu();
        // Exactly two entries: one for each ShowMenu call and none from opening the level.
        Assert.Equal(2, s.Host.LogLines.Count(l => l.Message == "------ RunActions CurrentPage=Menu LvlNo=1 score=0"));
        Assert.Contains("admob.video.load", adapter.Names);
    }
}
