/*
 * Plays the sample scenes as a user would, by tapping controls by path, and compares labels,
 * active scenes and logged page reports with what is expected. Chain prepares a world with the
 * scenes registered, Open loads one of them, TapPath presses a control and Reports reads back the
 * log. Pages are reached through static instance fields, so a scene has to be open before a test
 * touches its page. The chain counts its coins under its own settings key, and several tests check
 * that the game's balance is not moved by it.
 */
using Orchard.Content.Pages;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Tests.Framework;

/// <summary>The framework's sample chain scene by scene: its page reports in order, its own coin count, its pop-ups' edge cases.</summary>
[Collection(WorldCollection.Name)]
public sealed class SampleChainTests
{
    /// <summary>
    /// Marks the menu as loaded so that the start-up does not load one by itself in the middle of a
    /// test, and keeps the ads object across loads because the tests go on using it after scene
    /// changes. The caller owns the run and disposes it.
    /// </summary>
    private static FrameworkRun Chain()
    {
        var run = new FrameworkRun();
        run.Ads.IsMenuLoaded = true;
        run.World.KeepAcrossLoads(run.Ads.Object);
        SampleScenes.Register(run.World);
        return run;
    }

    /// <summary>
    /// Steps three frames after the load request before checking the active scene, so a failed load
    /// stops the test here and not at a later missing control.
    /// </summary>
    private static void Open(FrameworkRun run, string scene)
    {
        run.World.Scenes.Load(scene);
        run.Step(3);
        Assert.Equal(scene, run.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Returns whether the tap reached a control. Each call also moves time on by 0.5 s, which
    /// counts towards the waits in the tests.
    /// </summary>
    private static bool TapPath(FrameworkRun run, string path)
    {
        run.StepSeconds(0.5); // pop-ups have slid in
        return run.Host.TapControl(path);
    }

    /// <summary>
    /// Picks the page reports out of the log in the order they were written, so a comparison with a
    /// list also catches missing, extra or swapped reports.
    /// </summary>
    private static List<string> Reports(FrameworkRun run) =>
        run.Host.LogLines.Select(l => l.Message).Where(m => m.StartsWith("------ Sample page ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void TheChainReportsEveryPageInOrderAndKeepsItsOwnCoins()
    {
        using FrameworkRun run = Chain();
        // Gives the game's own balance a value unlike the sample's 100 coins, so that any mixing
        // of the two would show in the check near the end.
        run.World.Settings.SetInt("totalMoney", 7);
        Open(run, SampleChain.MenuScene);
        Assert.Equal("Coins:100", run.World.Ui.FindByPath("SampleCanvas/MenuSample/Panel/Coins")!.GetComponent<UiText>()!.Text);
        Assert.True(TapPath(run, "SampleCanvas/MenuSample/Panel/Play"));
        run.Step(3);
        Assert.Equal(SampleChain.LevelSelectionScene, run.World.Scenes.ActiveScene.Name);
        Assert.True(TapPath(run, "SampleCanvas/Panel/Level3"));
        run.Step(3);
        Assert.Equal(SampleChain.UpgradeScene, run.World.Scenes.ActiveScene.Name);
        Assert.True(TapPath(run, "SampleCanvas/Panel/Bow2"));
        run.Step(3);
        Assert.Equal(SampleChain.InGameScene, run.World.Scenes.ActiveScene.Name);
        Assert.Equal("Level3", run.World.Ui.FindByPath("SampleCanvas/LvlNo")!.GetComponent<UiText>()!.Text);

        // The in-game buttons come alive after 3 s.
        Assert.False(run.World.Ui.FindByPath("SampleCanvas/LCBtn")!.GetComponent<UiButton>()!.Interactable);
        // Passes the 3 s for which the in-game buttons ignore taps.
        run.StepSeconds(3.1);
        Assert.True(TapPath(run, "SampleCanvas/LCBtn"));
        Assert.Equal("Reward:100", run.World.Ui.FindByPath("SampleCanvas/LevelCompleteSample/PopUp/CoinsTxt")!.GetComponent<UiText>()!.Text);
        Assert.True(TapPath(run, "SampleCanvas/LevelCompleteSample/PopUp/Next"));
        run.Step(3);
        // Next moves on from level 3 to level 4 and starts the in-game page anew, so the 3 s wait
        // has to pass again before the next button works.
        Assert.Equal("Level4", run.World.Ui.FindByPath("SampleCanvas/LvlNo")!.GetComponent<UiText>()!.Text);
        run.StepSeconds(3.1);
        Assert.True(TapPath(run, "SampleCanvas/LFBtn"));
        // With the 0.5 s inside TapPath the tap lands about 1.1 s after the page opened, just
        // after its close control is fully grown.
        run.StepSeconds(0.6); // its close control grows in from 0.5 s to 1 s
        // Closing the page before the failure leads on to the level-failed page itself.
        Assert.True(TapPath(run, "SampleCanvas/PreLFPage/PopUp/CloseBtn"));
        Assert.True(run.World.Ui.FindByPath("SampleCanvas/LevelFailSample")!.ActiveSelf);

        // The in-game, complete and failed pages report the current level, 3 and then 4, while the
        // others report 1. The level-complete report carries 250, which is separate from the 100
        // shown on its reward label.
        Assert.Equal(
        [
            SampleChain.ReportLine(PageType.Menu, 1, 0),
            SampleChain.ReportLine(PageType.LvlSelection, 1, 0),
            SampleChain.ReportLine(PageType.Upgrade, 1, 0),
            SampleChain.ReportLine(PageType.InGame, 3, 0),
            SampleChain.ReportLine(PageType.LC, 3, 250),
            SampleChain.ReportLine(PageType.InGame, 4, 0),
            SampleChain.ReportLine(PageType.PreLF, 1, 0),
            SampleChain.ReportLine(PageType.LF, 4, 0),
        ], Reports(run));
        // The whole walk has left the game's balance at the 7 it started with.
        Assert.Equal(7, run.Balance);

        Assert.True(TapPath(run, "SampleCanvas/LevelFailSample/PopUp/Menu"));
        run.Step(3);
        Assert.Equal(SampleChain.MenuScene, run.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheInGamePageBeforeAnyLevelWasChosenShowsLevelZeroAndReportsIt()
    {
        using FrameworkRun run = Chain();
        Open(run, SampleChain.InGameScene);
        Assert.Equal("Level0", run.World.Ui.FindByPath("SampleCanvas/LvlNo")!.GetComponent<UiText>()!.Text);
        Assert.Equal([SampleChain.ReportLine(PageType.InGame, 0, 0)], Reports(run));
    }

    /// <summary>
    /// Only the saved text "true" counts as bought; a missing key and "false" give the same page.
    /// The continue button and the pair of offers exclude each other.
    /// </summary>
    [Theory]
    [InlineData(null, PreLFPage.CrashedText, false, true)]
    [InlineData("false", PreLFPage.CrashedText, false, true)]
    [InlineData("true", PreLFPage.ResumeText, true, false)]
    public void ThePreFailPageOffersTheBoughtResumeOrTheTwoOffers(string? purchased, string text, bool continueShown, bool offersShown)
    {
        using FrameworkRun run = Chain();
        // With null the key stays unwritten, which is a different case from a saved "false".
        if (purchased != null) run.World.Settings.SetString(SampleChain.ResumeAlwaysPurchasedKey, purchased);
        Open(run, SampleChain.InGameScene);
        PreLFPage.instance!.Open();
        Assert.Equal(text, PreLFPage.instance.Desc!.Text);
        Assert.Equal(continueShown, PreLFPage.instance.ContinueBtn!.ActiveSelf);
        Assert.Equal(offersShown, PreLFPage.instance.ResumeAlwaysBtn!.ActiveSelf);
        Assert.Equal(offersShown, PreLFPage.instance.WatchToContinueBtn!.ActiveSelf);
    }

    /// <summary>
    /// The third row is the smallest amount whose double no longer fits: 1073741824 doubled is
    /// 2147483648, one above int.MaxValue, so the result is held at 2147483647 instead of wrapping
    /// to a negative number.
    /// </summary>
    [Theory]
    [InlineData(100, true, 200)]
    [InlineData(100, false, 100)]
    [InlineData(int.MaxValue / 2 + 1, true, int.MaxValue)]
    [InlineData(int.MaxValue, true, int.MaxValue)]
    public void TheDoubleRewardDoublesOnlyForAWatchedVideoAndStaysWithinTheIntegerRange(int coins, bool rewarded, int after)
    {
        using FrameworkRun run = Chain();
        Open(run, SampleChain.InGameScene);
        LevelCompleteSample page = LevelCompleteSample.instance!;
        // Set before Open, so the amount is in place when the page fills its label; the label is
        // compared again after the video's answer.
        page.LvlCompleteCoins = coins;
        page.Open();
        page.DoubleRewardWatched(rewarded);
        Assert.Equal(after, page.LvlCompleteCoins);
        Assert.Equal("Reward:" + after, page.CoinsTxt!.Text);
    }

    /// <summary>
    /// Without a saved count the session display shows 1 while the page display shows 0; a saved
    /// count is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(true, null, "SessionCount=1")]
    [InlineData(true, 4, "SessionCount=4")]
    [InlineData(false, null, "PageNavigationCount=0")]
    [InlineData(false, 3, "PageNavigationCount=3")]
    public void TheCounterDisplayShowsTheSavedCountHalfASecondAfterItStarts(bool session, int? saved, string shown)
    {
        using FrameworkRun run = Chain();
        // The key has to match the component set up below: LvlSelection pages are counted under
        // "LevelsPageNavigationCount".
        if (saved is { } n) run.World.Settings.SetInt(session ? "SessionCount" : "LevelsPageNavigationCount", n);
        SceneObject obj = run.World.CreateObject("Counter");
        UiText label = obj.AddComponent(new UiText { Text = "scene text" });
        obj.AddComponent(new Session_N_PageNav_CountDisplay { isSessionNavteCount = session, pageType = PageType.LvlSelection });
        // At 0.3 s the label must still hold the text from the scene; the next step brings the
        // total to 0.7 s, past the half second.
        run.StepSeconds(0.3);
        Assert.Equal("scene text", label.Text);
        run.StepSeconds(0.4);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void SampleCoinsAddUpWithoutOverflowAndTheGameBalanceStaysApart()
    {
        using FrameworkRun run = Chain();
        Open(run, SampleChain.LevelSelectionScene);
        // The sample count starts at 100, so adding 400 gives 500, both in the settings and on the
        // label.
        LevelSelectionSample.instance!.AddCoins(400);
        Assert.Equal(500, run.World.Settings.GetInt(SampleChain.MyCoinsKey));
        Assert.Equal("Coins:500", LevelSelectionSample.instance.CoinsTxt!.Text);
        // 500 + int.MaxValue would wrap to a negative sum; the count stops at int.MaxValue.
        LevelSelectionSample.instance.AddCoins(int.MaxValue);
        Assert.Equal(int.MaxValue, run.World.Settings.GetInt(SampleChain.MyCoinsKey));
        Assert.Equal(0, run.Balance);
    }
}
