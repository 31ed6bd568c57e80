/*
 * Follows what the HUD does once the arrows are gone: a banner after 2 s, a continue offer after 4
 * s, and the failed page when the offer's countdown ends. Tests start the chain by spending the
 * last arrow without a shot, then step to either side of each moment. Others break in with a win,
 * a hit, a watched video or a refusal, and check which pages remain. The perfect pop-up is tested
 * apart, and the last test runs the chain with real shots over several retries.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>The out-of-arrows chain, the continue offer and the HUD's pop-ups.</summary>
public class HudTests
{
    /// <summary>
    /// Keeps the required number of apples apart from the number placed, so a test can leave the
    /// level unfinished. Apples stand two units apart, and tests reach them by index through
    /// LooseApples.
    /// </summary>
    private static GameSession Playing(int arrows, int totalTarget = 1, int apples = 1)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(totalTarget, arrows);
            for (int i = 0; i < apples; i++) l.LooseApple(new Vector3(i * 2f, LevelBuilder.EyeHeight, 30f));
        };
        var s = new GameSession(builder);
        s.OpenInLevel(1);
        return s;
    }

    /// <summary>Spends the last arrow the way a shot does: one less, then the count is shown.</summary>
    private static void SpendArrow(GameSession s)
    {
        // The count must drop first, because UpdateArrowCount shows the value it finds and starts
        // the out-of-arrows chain when that is zero.
        LevelManager._instance!.totalArrows -= 1;
        s.Hud.UpdateArrowCount();
    }

    [Fact]
    public void TheLastArrowOnAMissShowsThePopUpThenTheOfferThenTheFailedPage()
    {
        using GameSession s = Playing(arrows: 1);
        SpendArrow(s);
        Assert.Equal("0", s.Hud.arrowCountTxt.Text);

        // The waits add up: 1.95 s is just short of the banner at 2 s, 2.05 s just past it, and
        // 4.05 s just past the offer at 4 s.
        s.StepSeconds(1.95);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        s.StepSeconds(0.1);
        Assert.True(s.Hud.outOfArrowPopUp.ActiveSelf);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        s.StepSeconds(2);
        Assert.True(s.Hud.watchVideoPage.ActiveSelf);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);

        // The countdown lasts 334 physics steps of 0.02 s, or 6.68 s, and so ends about 10.68 s
        // after the last arrow. This wait reaches 10.65 s and the next one 10.85 s.
        s.StepSeconds(6.6);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
        s.StepSeconds(0.2);
        Assert.True(s.Hud.levelFailed.ActiveSelf);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        Assert.StartsWith("You ran out of arrows.", s.Scene.Failed.reasonTxt!.Text);
    }

    [Fact]
    public void TheContinueBarDrainsIn334PhysicsSteps()
    {
        using GameSession s = Playing(arrows: 0);
        // Activating the page is enough to start the countdown, so the banner and its delays are
        // skipped.
        s.Hud.watchVideoPage.SetActive(true);
        WatchVideoPopUp offer = s.Scene.Continue;
        Assert.Equal((5f, 5f, true), (offer.totalTime, offer.count, offer.timeStarted));

        // One physics step a frame, counted from the engine's own report.
        s.Host.FrameTime = 0.02;
        int steps = 0;
        void StepOnce()
        {
            s.Step();
            // Adds what the engine reports rather than one per call, so a frame that ran no
            // physics step, or two, would not spoil the tally.
            steps += s.World.LastFrameFixedSteps;
        }
        while (steps < 333) StepOnce();
        Assert.Equal(333, steps);
        Assert.True(s.Hud.watchVideoPage.ActiveSelf);
        // Each step takes 0.015 from the count: 5 minus 333 times 0.015 leaves 0.005. The next
        // step would pass zero, so the count is held at 0 and the level fails.
        Assert.InRange(offer.count, 0.004f, 0.006f);
        Assert.Equal(offer.count / 5f, offer.fillImage.FillAmount, 5);
        Assert.False(s.Hud.levelFailed.ActiveSelf);

        StepOnce();
        Assert.Equal(334, steps);
        Assert.False(offer.timeStarted);
        Assert.Equal(0f, offer.count);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        Assert.True(s.Hud.levelFailed.ActiveSelf);
    }

    public enum LastArrow { WonTheLevel, HitAPerson }

    [Theory]
    [InlineData(LastArrow.WonTheLevel)]
    [InlineData(LastArrow.HitAPerson)]
    public void NoOfferWhenTheLastArrowAlreadyDecidedTheLevel(LastArrow outcome)
    {
        using GameSession s = Playing(arrows: 1);
        SpendArrow(s);
        if (outcome == LastArrow.WonTheLevel) s.Builder.Built[1].LooseApples[0].Blast();
        else s.Game.LevelFailed();

        // Eight seconds outlast the banner at 2 s and the offer at 4 s, as well as the delay
        // before either result page.
        s.StepSeconds(8);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        Assert.Equal(outcome == LastArrow.WonTheLevel, s.Hud.PreLc.ActiveSelf);
        Assert.Equal(outcome == LastArrow.HitAPerson, s.Hud.levelFailed.ActiveSelf);
    }

    [Fact]
    public void AWatchedVideoGivesFiveArrowsAndTheSameLevelGoesOn()
    {
        using GameSession s = Playing(arrows: 1, totalTarget: 2, apples: 2);
        // One of the two required apples is hit before the arrows run out, so there is progress
        // that the continue must keep.
        s.Builder.Built[1].LooseApples[0].Blast();
        SpendArrow(s);
        s.StepSeconds(4.1);
        Assert.True(s.Hud.watchVideoPage.ActiveSelf);

        s.Hud.ContinueVideoWatched(true);
        Assert.Equal(5, s.Scene.Level(1).totalArrows);
        Assert.Equal("5", s.Hud.arrowCountTxt.Text);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        Assert.Equal(1, s.Game.currentTarget);
        Assert.Equal("1 /2", s.Hud.targetTxt.Text);

        // Five, not five more: a second watched video does not stack arrows.
        s.Scene.Level(1).totalArrows = 3;
        s.Hud.ContinueVideoWatched(true);
        Assert.Equal(5, s.Scene.Level(1).totalArrows);

        // Longer than the 6.68 s countdown, so a countdown left running behind the closed page
        // would show up as a failed level.
        s.StepSeconds(10);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
    }

    [Fact]
    public void WithoutAnAdManagerTheVideoButtonPaysNothingAndTheCountdownRunsOut()
    {
        using GameSession s = Playing(arrows: 1);
        SpendArrow(s);
        s.StepSeconds(4.1);
        s.Tap(s.Button("WatchVideo"));
        Assert.True(s.Host.LogSink.Contains("---- MenuWatchVideo Click"));
        Assert.Equal(0, s.Scene.Level(1).totalArrows);

        // A refused video adds no arrows and does not stop the countdown. The offer opened at
        // about 4 s and ends near 10.7 s, which the 7 s below pass.
        s.Hud.ContinueVideoWatched(false);
        Assert.Equal(0, s.Scene.Level(1).totalArrows);
        s.StepSeconds(7);
        Assert.True(s.Hud.levelFailed.ActiveSelf);
    }

    [Fact]
    public void GivingUpFailsAtOnceUnlessTheLevelIsWon()
    {
        using GameSession s = Playing(arrows: 1);
        SpendArrow(s);
        s.StepSeconds(4.1);
        // Unlike a hit, which waits 2 s, giving up must show the failed page with no more time
        // stepped by the test.
        s.Tap(s.Button("GiveUp"));
        Assert.True(s.Game.isLevelFailed);
        Assert.True(s.Hud.levelFailed.ActiveSelf);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
    }

    public enum HitWhile { CheckPending, BannerUp, OfferUp }

    [Theory]
    [InlineData(HitWhile.CheckPending)]
    [InlineData(HitWhile.BannerUp)]
    [InlineData(HitWhile.OfferUp)]
    public void ALevelLostByAHitNeverAsksForAVideo(HitWhile when)
    {
        using GameSession s = Playing(arrows: 1);
        SpendArrow(s);
        // One second falls before the banner, 3 s between banner and offer, and 4.5 s inside the
        // countdown, so only the last case starts with the offer open.
        s.StepSeconds(when switch { HitWhile.CheckPending => 1, HitWhile.BannerUp => 3, _ => 4.5 });
        Assert.Equal(when == HitWhile.OfferUp, s.Hud.watchVideoPage.ActiveSelf);

        // The last arrow, still flying, hits a person.
        s.Game.LevelFailed();
        // Checks each of 720 frames, since an offer that opened and closed again would escape a
        // single check at the end. An offer already open must be gone after the first step.
        for (int i = 0; i < 12 * 60; i++)
        {
            s.Step();
            Assert.False(s.Hud.watchVideoPage.ActiveSelf, "no continue offer once the level is lost");
        }
        Assert.True(s.Hud.levelFailed.ActiveSelf);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        // The reason must be the hit, even though the arrows had also run out.
        Assert.StartsWith("You hit a person!", s.Scene.Failed.reasonTxt!.Text);
    }

    [Theory]
    [InlineData(HitWhile.BannerUp)]
    [InlineData(HitWhile.OfferUp)]
    public void ALevelWonWhileTheOfferIsPendingClosesItAndNeverShowsTheFailedPage(HitWhile when)
    {
        using GameSession s = Playing(arrows: 1);
        SpendArrow(s);
        s.StepSeconds(when == HitWhile.BannerUp ? 3 : 4.5);

        // The last arrow's long flight ends on the last apple.
        s.Builder.Built[1].LooseApples[0].Blast();
        // No frame is stepped after the blast, so the win itself has to close the banner or the
        // offer.
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        // Outlasts what is left of the countdown, which must not bring up the failed page over the
        // win.
        s.StepSeconds(12);
        Assert.True(s.Hud.PreLc.ActiveSelf);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
        Assert.False(s.Hud.watchVideoPage.ActiveSelf);
    }

    [Fact]
    public void ThePerfectPopUpShowsTwoTimesInThreeAndNeverTwiceAtOnce()
    {
        using GameSession s = Playing(arrows: 3);
        int shown = 0;
        for (int i = 0; i < 300; i++)
        {
            s.Hud.ShowPerfectObj();
            if (s.Hud.perfectPopUpObj.ActiveSelf)
            {
                // The draw gives 0, 1 or 2, and only 0 keeps the pop-up hidden.
                Assert.True(s.Hud.randomNum is 1 or 2);
                shown++;
                // A second hit while it is up changes nothing, and it still goes 2 s after it was shown.
                s.StepSeconds(1);
                s.Hud.ShowPerfectObj();
                Assert.True(s.Hud.perfectPopUpObj.ActiveSelf);
                // At 2.02 s the pop-up must be gone. Had the second call restarted its timer, it
                // would stay until 3 s. Each round therefore also begins with the pop-up hidden.
                s.StepSeconds(1.02);
                Assert.False(s.Hud.perfectPopUpObj.ActiveSelf);
            }
            else
            {
                Assert.Equal(0, s.Hud.randomNum);
            }
        }
        // Two thirds of 300 is 200. The margin of 30 is more than three standard deviations of
        // about 8, so chance alone rarely breaks it.
        Assert.InRange(shown, 170, 230);
    }

    /// <summary>
    /// Retries with a mix of short draws (which fire nothing) and full draws that miss: every time the arrows run out,
    /// the banner leads to the offer, and "No thanks" closes it before the failed page opens.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 24.0)]
    public void AfterEveryRetryRunningOutOfArrowsBringsTheOffer(double frameTime)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(1, 3);
            l.LooseApple(new Vector3(6f, LevelBuilder.EyeHeight, 30f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        s.Host.FrameTime = frameTime;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            Assert.Equal(3, s.Scene.Level(1).totalArrows);
            // Each list holds exactly three draws of 40 frames, one for each arrow; the others are
            // too short to arm. The 20-frame draw matters at 24 frames a second, where it outlasts
            // the scope's half second without filling the gauge.
            int[] holds = attempt % 2 == 0 ? [8, 40, 12, 40, 40] : [40, 20, 5, 40, 3, 40];
            foreach (int hold in holds)
            {
                s.HoldAndShoot(hold);
                s.StepSeconds(0.3);
                // The next hold has to wait until an arrow is nocked, or it would fire nothing.
                // After the last arrow the wait is skipped, because the banner's delay is already
                // running.
                if (s.Scene.Level(1).totalArrows > 0) s.StepUntil(() => s.Gun.bulletIn == 1, 3);
            }
            Assert.Equal(0, s.Scene.Level(1).totalArrows);
            Assert.True(s.StepUntil(() => s.Hud.outOfArrowPopUp.ActiveSelf, 3), $"attempt {attempt}: no banner");
            Assert.True(s.StepUntil(() => s.Hud.watchVideoPage.ActiveSelf, 2.1), $"attempt {attempt}: no offer");
            Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
            s.StepSeconds(1);
            s.Tap(s.Button("GiveUp"));
            Assert.False(s.Hud.watchVideoPage.ActiveSelf);
            Assert.True(s.Hud.levelFailed.ActiveSelf);
            s.Tap(s.Button("FailedRetry"));
            // Two steps let the scene reload, after which s.Scene and s.Game mean the new one. The
            // briefing is then closed so that the next attempt can draw.
            s.Step(2);
            s.Game.HideTask();
            s.Step();
        }
    }
}
