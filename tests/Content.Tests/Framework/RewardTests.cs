/*
 * Drives the framework's reward callbacks and checks what they leave behind in the saved balance,
 * the coins-added pop-up, the log and the toasts. Each test builds its own FrameworkRun, calls a
 * callback or the pop-up directly, then steps simulated time wherever a slide, a wait or a fade
 * has to pass. The balance starts at zero unless a test writes "totalMoney" first. xUnit runs the
 * classes of one collection one after another, which matters because the framework's pages are
 * reached through static instances.
 */
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Tests.Framework;

/// <summary>Coins paid by the framework: the balance, the coins-added pop-up and its texts, per reason and kind.</summary>
[Collection(WorldCollection.Name)]
public sealed class RewardTests
{
    /// <summary>
    /// Put into the pop-up's description before the call, so that a row expecting this same text
    /// proves the description was left untouched, while a row expecting "" proves it was cleared.
    /// </summary>
    private const string Earlier = "an earlier line";

    /// <summary>
    /// The reason picks the thank-you text and the kind decides whether the pop-up opens. The same
    /// WelcomeGift reason shows both sides: with kind WelcomeGift nothing opens, with kind Coins
    /// the pop-up opens but keeps its earlier description. A null description marks a silent row,
    /// where the texts are not compared.
    /// </summary>
    [Theory]
    [InlineData(50, RewardDescType.WelcomeGift, RewardType.WelcomeGift, false, null)]
    [InlineData(50, RewardDescType.Rating, RewardType.Coins, true, "Thank you for Rating!")]
    [InlineData(100, RewardDescType.WatchVideo, RewardType.Coins, true, "Thank you for Watching!")]
    [InlineData(30, RewardDescType.Sharing, RewardType.Coins, true, "Thank you for Sharing!")]
    [InlineData(20, RewardDescType.Notification, RewardType.Coins, true, "")]
    [InlineData(20, RewardDescType.Other, RewardType.DoubleCoins, true, "")]
    [InlineData(15, RewardDescType.WatchVideo, RewardType.Resume, true, "Thank you for Watching!")]
    [InlineData(10, RewardDescType.WelcomeGift, RewardType.Coins, true, Earlier)]
    [InlineData(40, RewardDescType.WatchVideo, RewardType.WatchVideoAgain, false, null)]
    public void AddCoinsSavesTheBalanceAndShowsThePopUpForEveryKindButTheSilentOnes(int coins, RewardDescType why, RewardType kind, bool popUp, string? desc)
    {
        using var run = new FrameworkRun();
        // A balance other than zero tells adding from overwriting: the first row must end at 5 +
        // 50 = 55, not 50.
        run.World.Settings.SetInt("totalMoney", 5);
        run.PopUp.Desc!.Text = Earlier;

        run.Callbacks.AddCoins(coins, why, kind);

        Assert.Equal(5 + coins, run.Balance);
        Assert.Equal(popUp, run.PopUp.Object.ActiveSelf);
        // Silent rows stop here; they have paid their coins but have no pop-up texts to compare.
        if (!popUp) return;
        Assert.Equal(desc, run.PopUp.Desc.Text);
        Assert.Equal("Your reward " + coins + " Coins", run.PopUp.RewardDesc!.Text);
    }

    /// <summary>
    /// A watched video of kind Coins is the one row that pays. DoubleCoins and Resume log their own
    /// line but leave the balance at 0, and the last two kinds log no reward line at all.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coins, true, 100, "------ Give coins as reward")]
    [InlineData(RewardType.Coins, false, 0, null)]
    [InlineData(RewardType.DoubleCoins, true, 0, "------ Give double coins as reward")]
    [InlineData(RewardType.Resume, true, 0, "------ Resume the game as reward")]
    [InlineData(RewardType.WelcomeGift, true, 0, null)]
    [InlineData(RewardType.WatchVideoAgain, true, 0, null)]
    public void TheFrameworksOwnVideoPaysOnlyCoinsAndOnlyWhenWatched(RewardType kind, bool rewarded, int paid, string? line)
    {
        using var run = new FrameworkRun();
        // The callback receives just the watched flag, so the amount and the kind have to be set
        // on the ads object beforehand.
        run.Ads.VideoRewardCoins = 100;
        run.Ads.VideoRewardType = kind;

        run.Callbacks.VideoRewardCallback(rewarded);

        Assert.Equal(paid, run.Balance);
        Assert.Equal(paid > 0, run.PopUp.Object.ActiveSelf);
        if (paid > 0) Assert.Equal(("Thank you for Watching!", "Your reward 100 Coins"), (run.PopUp.Desc!.Text, run.PopUp.RewardDesc!.Text));
        // The prefix and the word "reward" together pick out the reward announcements. A null line
        // therefore asserts that no announcement was made, not that the log is empty.
        Assert.Equal(line != null, run.Host.LogLines.Any(l => l.Message.StartsWith("------ ", StringComparison.Ordinal) && l.Message.Contains("reward", StringComparison.Ordinal)));
        if (line != null) Assert.True(run.Logged(line));
    }

    [Fact]
    public void ThePanelSlidesInAndItsCloseControlComesOnlyAfterTwoAndAHalfSeconds()
    {
        using var run = new FrameworkRun();
        run.Callbacks.AddCoins(50, RewardDescType.Rating, RewardType.Coins);
        SceneObject panel = run.PopUp.PopUp!;
        SceneObject close = run.PopUp.CloseBtn!;
        // The panel starts 1000 units off its resting place and the close control at scale 0, both
        // checked before any time has passed.
        Assert.Equal(1000f, panel.Transform.LocalPosition.Y);
        Assert.Equal(0f, close.Transform.LocalScale.X);

        run.StepSeconds(0.5);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 3);
        // Now 0.5 + 1.8 = 2.3 s after opening, just short of the 2.5 s at which the close control
        // begins to show.
        run.StepSeconds(1.8);
        Assert.Equal(0f, close.Transform.LocalScale.X);
        // A tap while the control still has scale 0 must not close the pop-up.
        run.Tap(close.GetComponent<UiButton>()!);
        Assert.True(run.PopUp.Object.ActiveSelf);

        // At 3.3 s the control has finished growing, so the same tap that did nothing before now
        // closes the pop-up.
        run.StepSeconds(1.0);
        Assert.Equal(1f, close.Transform.LocalScale.X, 3);
        run.Tap(close.GetComponent<UiButton>()!);
        Assert.False(run.PopUp.Object.ActiveSelf);
    }

    [Fact]
    public void AReopenedPopUpBringsItsCloseControlInAgain()
    {
        using var run = new FrameworkRun();
        run.Callbacks.AddCoins(50, RewardDescType.Rating, RewardType.Coins);
        // Waits past the close control's full growth, so that the reopened pop-up starts from
        // scale 1 and has to reset it.
        run.StepSeconds(3.5);
        run.PopUp.Close();
        run.Callbacks.AddCoins(60, RewardDescType.Sharing, RewardType.Coins);
        // Read straight after the second payment, before any step: opening itself must put the
        // scale back to 0, or the control could be tapped too early.
        Assert.Equal(0f, run.PopUp.CloseBtn!.Transform.LocalScale.X);
        Assert.Equal(("Thank you for Sharing!", "Your reward 60 Coins"), (run.PopUp.Desc!.Text, run.PopUp.RewardDesc!.Text));
        run.StepSeconds(3.5);
        Assert.Equal(1f, run.PopUp.CloseBtn.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void DelayedCoinsArriveAfterTheirWaitInGameTimeWithThePopUp()
    {
        using var run = new FrameworkRun();
        // AddCoinsWithDelay yields a sequence that makes progress only once StartSequence runs it
        // and the world is stepped.
        run.Ads.StartSequence(run.Ads.AddCoinsWithDelay(2f, 75, RewardDescType.Rating));
        run.StepSeconds(1.9);
        Assert.Equal(0, run.Balance);
        Assert.False(run.PopUp.Object.ActiveSelf);

        // Slow motion stretches the rest of the wait.
        run.World.Time.TimeScale = 0.25f;
        // At a quarter of normal speed 0.3 s adds 0.075 s of game time, giving 1.975 s, still
        // under the 2 s wait. The next 0.2 s adds 0.05 s and reaches 2.025 s, so the coins arrive.
        run.StepSeconds(0.3);
        Assert.Equal(0, run.Balance);
        run.StepSeconds(0.2);
        Assert.Equal(75, run.Balance);
        Assert.Equal(("Thank you for Rating!", "Your reward 75 Coins"), (run.PopUp.Desc!.Text, run.PopUp.RewardDesc!.Text));
    }

    [Fact]
    public void TheWatchAgainRewardPaysWithoutANewPopUpClosesItAndToastsTwice()
    {
        using var run = new FrameworkRun();
        // Opens the pop-up from which the second video is offered; the 100 coins are the base for
        // the sums below.
        run.Callbacks.AddCoins(100, RewardDescType.WatchVideo, RewardType.Coins);

        // An unwatched second video pays nothing and leaves the pop-up open.
        run.PopUp.WatchAgainAnswered(false);
        Assert.Equal(100, run.Balance);
        Assert.True(run.PopUp.Object.ActiveSelf);

        // The answer carries no amount; the pop-up supplies 50 itself, so the balance becomes 100
        // + 50 = 150.
        run.PopUp.WatchAgainAnswered(true);
        Assert.Equal(150, run.Balance);
        Assert.False(run.PopUp.Object.ActiveSelf);
        // The two messages differ only in the capital C of "Coins", and their order is checked as
        // well.
        Assert.Equal(["------- ShowToastMsg 50 coins added successfully", "------- ShowToastMsg 50 Coins added successfully"],
            run.Host.LogLines.Select(l => l.Message).Where(m => m.Contains("ShowToastMsg", StringComparison.Ordinal)));
        // Toasts show one at a time, so the first message is up while the second is still waiting
        // in the queue.
        Assert.Equal("50 coins added successfully", run.Toasts.View!.Current);
        Assert.Equal(["50 Coins added successfully"], run.Toasts.View.Waiting);
    }

    /// <summary>
    /// Two rows name the first two entries of the product list set below and expect a sale line.
    /// The coins product is not in the list, and the upper-case row shows that the comparison
    /// respects case; both expect no sale line, yet still turn interstitials off.
    /// </summary>
    [Theory]
    [InlineData("com.orchard.unlockall", "Purchase Success product ID=com.orchard.unlockall")]
    [InlineData("com.orchard.unlocklevels", "Purchase Success product ID=com.orchard.unlocklevels")]
    [InlineData("com.orchard.coins1000", null)]
    [InlineData("COM.ORCHARD.UNLOCKALL", null)]
    public void EveryPurchaseRemovesInterstitialsAndTheFirstTwoProductsAreReportedAsSales(string product, string? line)
    {
        using var run = new FrameworkRun();
        SceneObject store = run.World.CreateObject("Store");
        // The callback is given just a product ID, so the list it is compared with has to exist in
        // the world before the call.
        store.AddComponent(new InAppController { NonConsumableProducts = ["com.orchard.unlockall", "com.orchard.unlocklevels", "com.orchard.unlockbows"] });

        run.Callbacks.InAppCallBacks(product);

        // The switch is saved as the text "true", so it is read as a string and not as a number.
        Assert.Equal("true", run.World.Settings.GetString("NoAds"));
        Assert.Equal(line != null, run.Host.LogLines.Any(l => l.Message.StartsWith("Purchase Success", StringComparison.Ordinal)));
        if (line != null) Assert.True(run.Logged(line));
    }
}
