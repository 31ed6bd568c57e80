/*
 * Checks what happens after a level ends: payment, the progress bar with its five apples, the
 * gift, and the buttons that leave the screen. Most tests start from Won, which seeds the saved
 * values, opens a level, bursts its apples directly and returns just after the complete screen has
 * opened. Times in the tests therefore count from that moment, and each StepSeconds adds to the
 * ones before it. The failed screen has its own test, which triggers the failure by a direct call.
 */
using System.Numerics;
using Orchard.Engine.Animation;
using Orchard.Game;
using Orchard.Progress;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>The level complete and level failed screens: payment, gift progress, gating and replay.</summary>
public class ResultScreenTests
{
    /// <summary>Plays <paramref name="level"/> to its complete screen with <paramref name="apples"/> apples of 20 coins.</summary>
    private static GameSession Won(int level, int apples = 1, int money = 0, int progress = 0, int progressCount = 0)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[level] = l =>
        {
            // The target count equals the number of loose apples, so bursting them all wins the
            // level.
            l.Targets(apples, 3);
            for (int i = 0; i < apples; i++) l.LooseApple(new Vector3(i * 2f, LevelBuilder.EyeHeight, 30f));
        };
        var s = new GameSession(builder);
        // Saved values are written before the level opens, so that the win builds on them.
        s.Store.SetInt("totalMoney", money);
        s.Store.SetInt("currentProgress", progress);
        s.Store.SetInt("progressCount", progressCount);
        s.OpenInLevel(level);
        // Bursts the apples without the bow, which keeps aiming and flight time out of these
        // tests. The complete screen is up 2.55 seconds later.
        foreach (Apple apple in s.Builder.Built[level].LooseApples) apple.Blast();
        s.StepSeconds(2.55);
        Assert.True(s.Hud.PreLc.ActiveSelf);
        return s;
    }

    /// <summary>
    /// Shows which progress apples are active, in their order on the screen.
    /// </summary>
    private static bool[] Lit(LevelComplete screen) => screen.progressApples.Select(a => a.ActiveSelf).ToArray();

    [Fact]
    public void WinningLevelThreeWithSixtyAppleCoinsPaysAndOffersTheMultipliedReward()
    {
        using GameSession s = Won(level: 3, apples: 3, money: 1000);
        LevelComplete screen = s.Scene.Complete;
        Assert.Equal("1000", screen.totalMoneyTxt.Text);
        Assert.Equal("60", screen.appleReward.Text);
        // Level 3 pays 3 × 70 = 210 plus 60 for the apples, 270 in all.
        Assert.Equal("270", screen.rewardTxt.Text);
        Assert.Equal("900", screen.rewardMultiplyTxt.Text);
        // The money is saved as soon as the screen opens, while the counter still reads 1000; the
        // counter catches up only about three seconds later.
        Assert.Equal(1270, s.Money);
        Assert.Equal(4, s.Store.GetInt("unlockedLevels"));

        s.StepSeconds(3.1);
        Assert.Equal("1270", screen.totalMoneyTxt.Text);

        // Every watched video pays again; an unwatched one pays nothing.
        screen.VideoWatched(true);
        // 1270 + 900 = 2170, and the second watched video brings 3070.
        Assert.Equal(2170, s.Money);
        Assert.Equal("2170", screen.totalMoneyTxt.Text);
        screen.VideoWatched(false);
        screen.VideoWatched(true);
        Assert.Equal(3070, s.Money);
    }

    /// <summary>
    /// One win adds 20 to the progress and 1 to the count, so 60 and 3 become 80 and 4. The fifth
    /// apple is lit from the start, with its animation off; the step lights the fourth.
    /// </summary>
    [Fact]
    public void TheProgressStepLightsOneMoreAppleAndTheClaimPanelFollows()
    {
        using GameSession s = Won(level: 2, progress: 60, progressCount: 3);
        LevelComplete screen = s.Scene.Complete;
        Assert.Equal(new[] { true, true, true, false, true }, Lit(screen));
        Assert.False(screen.progressApples[4].GetComponent<Animator>()!.Enabled);
        Assert.True(screen.progressPage.ActiveSelf);

        s.StepSeconds(0.5);
        // Halfway through, the bar is between the old and the new value, yet the saved pair is
        // still the old one. It changes only when the bar has arrived.
        Assert.InRange(screen.totalProgress, 61f, 79f);
        Assert.Equal((60, 3), (s.Store.GetInt("currentProgress"), s.Store.GetInt("progressCount")));

        s.StepSeconds(0.6);
        Assert.Equal(80f, screen.totalProgress);
        Assert.Equal("80 %", screen.progressTxt.Text);
        Assert.Equal(0.8f, screen.progressBar.FillAmount, 4);
        Assert.Equal(80f, screen.slider!.Value);
        Assert.All(Lit(screen), Assert.True);
        Assert.Equal((80, 4), (s.Store.GetInt("currentProgress"), s.Store.GetInt("progressCount")));
        Assert.True(screen.claimPage.ActiveSelf);
        Assert.False(screen.retryBtn.ActiveSelf);

        s.StepSeconds(2);
        Assert.True(screen.retryBtn.ActiveSelf);
        Assert.True(screen.nextBtn.ActiveSelf);
        // Four wins of five: no gift yet.
        Assert.False(screen.giftPage.ActiveSelf);
        Assert.False(screen.progressApples[4].GetComponent<Animator>()!.Enabled);
    }

    /// <summary>
    /// The win takes 80 and 4 to 100 and 5, which completes the cycle. The screen shows 100 %, but
    /// the saved pair is already back at zero for the next cycle.
    /// </summary>
    [Fact]
    public void TheFifthWinOfACycleOpensTheGiftAndStartsTheNextCycle()
    {
        using GameSession s = Won(level: 5, progress: 80, progressCount: 4);
        LevelComplete screen = s.Scene.Complete;
        s.StepSeconds(1.1);
        Assert.Equal("100 %", screen.progressTxt.Text);
        Assert.All(Lit(screen), Assert.True);
        Assert.True(screen.progressApples[4].GetComponent<Animator>()!.Enabled);
        Assert.Equal((0, 0), (s.Store.GetInt("currentProgress"), s.Store.GetInt("progressCount")));
        Assert.False(screen.giftPage.ActiveSelf);

        // About three seconds after the start the gift page opens, well after the progress was
        // reset.
        s.StepSeconds(1.95);
        Assert.True(screen.giftPage.ActiveSelf);
        Assert.True(s.Host.LogSink.Contains("All done"));
    }

    [Fact]
    public void TheGiftPageOpensOverTheBalanceAsPaid()
    {
        using GameSession s = Won(level: 5, apples: 3, money: 780, progress: 80, progressCount: 4);
        LevelComplete screen = s.Scene.Complete;
        // 780 + 5 × 70 + 3 × 20 = 1190. The counter must show this full sum by the time the gift
        // page covers it.
        Assert.Equal(1190, s.Money);
        Assert.True(s.StepUntil(() => screen.giftPage.ActiveSelf, 4));
        Assert.Equal("1190", screen.totalMoneyTxt.Text);
    }

    /// <summary>
    /// A win adds 20 and 1, and the replay takes them off again: 40 and 2 go to 60 and 3, then back
    /// to 40 and 2.
    /// </summary>
    public static TheoryData<int, int, int, int> Replays => new()
    {
        // progress before the win, its count → saved after the replay (back where the win found them)
        { 40, 2, 40, 2 },
        { 0, 0, 0, 0 },
        // After a gift cycle the progress is already 0: the replay leaves it there, never below.
        { 80, 4, 0, 0 },
    };

    /// <summary>
    /// Winning level 6 unlocks level 7, and Retry sets the saved level back to 6, so the same level
    /// is loaded again. The coins are compared with the sum read straight after the win.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void TheReplayUndoesTheLevelAndProgressButKeepsTheCoins(int progress, int count, int progressAfter, int countAfter)
    {
        using GameSession s = Won(level: 6, progress: progress, progressCount: count);
        int paid = s.Money;
        // Retry is ignored during the first four and a half seconds, so the tap has to come after
        // that.
        s.StepSeconds(4.6);
        s.Tap(s.Button("Retry"));
        Assert.Equal(6, s.Store.GetInt("unlockedLevels"));
        Assert.Equal((progressAfter, countAfter), (s.Store.GetInt("currentProgress"), s.Store.GetInt("progressCount")));
        Assert.Equal(paid, s.Money);
        Assert.Equal("InGame", Loading.nextlevel);

        // Through the loading scene back into the same level, without the menu.
        s.Step(3);
        Assert.Equal("InGame", s.World.Scenes.ActiveScene.Name);
        // The level list counts from zero, so index 5 is level 6.
        Assert.True(s.Scene.Levels[5].ActiveSelf);
        Assert.True(s.Hud.TaskPage.ActiveSelf);
        Assert.False(s.Hud.MenuPage.ActiveSelf);
    }

    [Fact]
    public void ReplayNextAndHomeWaitFourAndAHalfSecondsButTheVideoDoesNot()
    {
        using GameSession s = Won(level: 2);
        LevelComplete screen = s.Scene.Complete;
        s.StepSeconds(3.2);
        // These taps come too early and must change nothing: the page stays, and the saved level
        // remains the 3 that the win wrote.
        foreach (string button in new[] { "Retry", "Next", "Home" }) s.Tap(s.Button(button));
        Assert.True(s.Hud.PreLc.ActiveSelf);
        Assert.Equal(3, s.Store.GetInt("unlockedLevels"));
        Assert.Equal("", Loading.nextlevel);

        s.Tap(s.Button("Video500"));
        Assert.True(s.Host.LogSink.Contains("---- MenuWatchVideo Click"));

        // With the 3.2 seconds above this makes 4.5, after which canClick is set and Next works.
        s.StepSeconds(1.3);
        Assert.True(screen.canClick);
        s.Tap(s.Button("Next"));
        Assert.False(s.Hud.PreLc.ActiveSelf);
        // Next moves on within the running scene: index 2 is level 3, and index 1, the level just
        // won, is switched off.
        Assert.True(s.Scene.Levels[2].ActiveSelf);
        Assert.False(s.Scene.Levels[1].ActiveSelf);
        Assert.True(s.Hud.TaskPage.ActiveSelf);
        Assert.True(s.Game.player.ActiveSelf);
    }

    [Fact]
    public void TheCoinsBurstIntoTheCounterAndTheBalanceIsShownWithAPunch()
    {
        using GameSession s = Won(level: 2, money: 10);
        LevelComplete screen = s.Scene.Complete;
        // The resting places are noted before the coins start to move, to compare with at the end.
        Vector3[] places = screen.imgs.Select(i => i.Transform.Position).ToArray();
        s.StepSeconds(1.55);
        Assert.True(screen.claimPage.ActiveSelf);
        // Each coin image must have a running tween at this point, while the counter still shows
        // the old balance.
        Assert.All(screen.imgs, i => Assert.True(Orchard.Engine.Tweens.Tween.Count(i) > 0));
        Assert.InRange(screen.randomMoveTime, -10f, 9f);
        Assert.Equal("10", screen.totalMoneyTxt.Text);

        s.StepSeconds(1.6);
        // 10 + 2 × 70 + 20 = 170, shown once the coins have arrived. A second later they must be
        // back where they started.
        Assert.Equal("170", screen.totalMoneyTxt.Text);
        s.StepSeconds(1);
        for (int i = 0; i < places.Length; i++) Assert.True(Vector3.Distance(places[i], screen.imgs[i].Transform.Position) < 1e-3f);
    }

    [Fact]
    public void TheFailedScreenReplaysTheSameLevelAndPaysTwoHundredFiftyPerVideo()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[4] = l => l.Targets(1, 3);
        using var s = new GameSession(builder);
        s.OpenInLevel(4);
        // Fails the level directly, without a shot; the page opens about two seconds later.
        s.Game.LevelFailed();
        s.StepSeconds(2.1);
        Assert.True(s.Hud.levelFailed.ActiveSelf);

        s.Scene.Failed.VideoWatched(true);
        s.Scene.Failed.VideoWatched(true);
        s.Scene.Failed.VideoWatched(false);
        // Two watched videos pay 250 each, and the unwatched one adds nothing.
        Assert.Equal(500, s.Money);

        s.Tap(s.Button("FailedRetry"));
        s.Step(2);
        // A failure leaves the saved level at 4, so the retry opens index 3 again with the failed
        // flag cleared.
        Assert.Equal(4, s.Store.GetInt("unlockedLevels"));
        Assert.True(s.Scene.Levels[3].ActiveSelf);
        Assert.True(s.Hud.TaskPage.ActiveSelf);
        Assert.False(s.Game.isLevelFailed);
    }
}
