/*
 * Plays a simulated rewarded video over a running level and checks that game time stops while the
 * ad's own clock goes on. The test samples the continue bar, the game clock and the aim, queues a
 * delayed call, then drags and waits under the page and compares. After the video is watched and
 * closed it checks the bar and the aim again.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Platform.Simulated;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Framework;

/// <summary>A rewarded video over the real gameplay scene: the game stands still under it and takes up where it was.</summary>
public sealed class AdPauseTests
{
    [Fact]
    public void UnderAVideoTheContinueBarAimAndDelayedCallsStandStillWhileTheAdCountsDown()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(1, 0);
            l.LooseApple(new Vector3(0f, LevelBuilder.EyeHeight, 30f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        var knobs = new SimKnobs();
        // Undeclared names are accepted here because no knobs were declared on this set, unlike in
        // AdFixture.
        foreach (string pair in (string[])["ironsource.latency=0.2", "ironsource.fill=1", "ads.rewarded.seconds=6", "ads.close.seconds=2"])
            knobs.TrySet(pair, requireDeclared: false, out _);
        // Comes before the adapter is created, so the simulated services are in place when it
        // starts.
        SimulatedAdNetworks.Install(s.World, knobs);
        SceneObject manager = s.World.CreateObject("AdManager");
        manager.SetActive(false); // takes the answers only; its own start-up is not part of this
        AdManager.instance = manager.AddComponent<AdManager>();
        SceneObject framework = s.World.CreateObject("AdController");
        s.World.KeepAcrossLoads(framework);
        AdController adapter = framework.AddComponent<AdController>();
        var answers = new List<bool>();
        AdManager.instance.RewardSuccessEvent = answers.Add;
        s.StepSeconds(1);
        Assert.True(adapter.IsIronSourceRewardVideoAvailable());

        s.Hud.watchVideoPage.SetActive(true);
        WatchVideoPopUp offer = s.Scene.Continue;
        s.StepSeconds(0.5);
        float count = offer.count, time = s.World.Time.Time;
        Quaternion aim = s.Scene.AimRay.Transform.Rotation;
        // Due after 1 s of game time, so if it is still pending after more than 3 s of stepping,
        // that clock has stood still.
        s.Game.Invoke(s.Game.CallFailWithDelay, 1f);

        adapter.ShowIronSourceRewardVideo();
        s.Step();
        SimulatedAdPage page = s.World.Overlays.Pages.OfType<SimulatedAdPage>().Single();
        Vector2 zone = s.Scene.AimZone.Center;
        // This drag across the aim zone would turn the aim if input reached the game under the
        // page.
        s.Host.Drag(zone, zone + new Vector2(300f, 0f), frames: 20);
        s.StepSeconds(3);

        Assert.Equal(count, offer.count);
        Assert.Equal(time, s.World.Time.Time);
        Assert.Equal(aim, s.Scene.AimRay.Transform.Rotation);
        Assert.True(s.Game.IsInvoking(s.Game.CallFailWithDelay));
        // The 3 s stepped plus the drag's 20 frames. About 2.6 of the 6 s remain, which the label
        // gives as 3.
        Assert.InRange(page.OpenSeconds, 3.3, 3.5); // the ad's own clock ran
        Assert.Equal("Reward in 3 s", s.World.Ui.FindByPath("AdOverlay/Page/Countdown")!.GetComponent<Orchard.Engine.UI.UiText>()!.Text);

        Assert.True(s.Host.StepUntil(() => page.IsCompleted, 5));
        s.Step();
        Assert.True(s.Host.TapControl(SimulatedAdPage.ClosePath));
        s.Step();
        Assert.Equal([true], answers);
        // Nothing was credited for the video: the bar goes on from where it stood.
        Assert.InRange(offer.count, count - (0.015f * 3), count);
        // The drag made under the page must not be applied late, once the game resumes.
        Assert.Equal(aim, s.Scene.AimRay.Transform.Rotation);
    }
}
