/*
 * Covers two small front-end behaviours that depend on what is saved. The full-screen test runs
 * two hosts one after the other over one store, so the second acts as a later start of the game.
 * The menu tests open a sample page through OpenMenu and press its buttons with no ad or social
 * framework present, calling the video callback by hand where a reward is needed.
 */
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>The one-time full-screen switch and the framework's sample menu page.</summary>
public class FullScreenAndMenuSampleTests
{
    [Fact]
    public void TheFirstRunLeavesAndReentersFullScreenOnceASecondAfterCreationAndLaterRunsLeaveItAlone()
    {
        var store = new MemorySettingsStore();
        // The store is created outside this block and outlives the host, whose disposal clears the
        // game's statics. Only saved keys can carry over to the later run.
        using (var first = new FrontEndHost(store))
        {
            // Starts in full screen, so that leaving it on the first frame is visible.
            first.World.Screen.FullScreen = true;
            first.Open("Start", scene => scene.CreateObject("FullScreen").AddComponent<FullScreenController>());
            Assert.False(first.World.Screen.FullScreen);
            // The two steps bracket the one-second delay: nothing yet at 0.95 s, done by 1.05 s.
            // The key is still 0 before the return to full screen, so it is not written in
            // advance.
            first.StepSeconds(0.95);
            Assert.False(first.World.Screen.FullScreen);
            Assert.Equal(0, store.GetInt("EnableFullScreen"));
            first.StepSeconds(0.1);
            Assert.True(first.World.Screen.FullScreen);
            Assert.Equal(1, store.GetInt("EnableFullScreen"));
        }

        using var later = new FrontEndHost(store);
        later.World.Screen.FullScreen = true;
        later.Open("Start", scene => scene.CreateObject("FullScreen").AddComponent<FullScreenController>());
        // Longer than the delay, so a repeated switch would have happened by now. The second wait
        // starts from a windowed screen, to catch a controller that would still force full screen
        // on.
        later.StepSeconds(1.5);
        Assert.True(later.World.Screen.FullScreen);
        later.World.Screen.FullScreen = false;
        later.StepSeconds(1.5);
        Assert.False(later.World.Screen.FullScreen);
    }

    private static MenuSample OpenMenu(FrontEndHost run)
    {
        // Assigned inside the scene builder, which Open runs before it returns, so callers get the
        // built component and not null.
        MenuSample menu = null!;
        run.Open("MenuSample", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            // The label is set in the initialiser, so the component already has it when it joins
            // the canvas.
            menu = canvas.AddComponent(new MenuSample { CoinsTxt = UiFactory.CreateText(canvas.Transform, "Coins", "") });
        });
        return menu;
    }

    [Fact]
    public void AFreshStoreShowsAHundredSampleCoinsAndAWatchedVideoAddsAThousand()
    {
        using var run = new FrontEndHost();
        MenuSample menu = OpenMenu(run);
        Assert.Equal("Coins:100", menu.CoinsTxt!.Text);

        menu.WatchVideo();
        Assert.True(run.Logged("---- MenuWatchVideo Click"));
        menu.MenuVideoWatched(false);
        Assert.Equal("Coins:100", menu.CoinsTxt.Text);
        // The 100 coins are only a shown default: neither opening the page nor a failed video
        // stores them. The first reward then saves 100 + 1000 = 1100.
        Assert.False(run.Store.HasKey("MyCoins"));

        menu.MenuVideoWatched(true);
        Assert.Equal("Coins:1100", menu.CoinsTxt.Text);
        Assert.Equal(1100, run.Store.GetInt("MyCoins"));
        Assert.True(run.Logged("------ Menu Watched video successfully"));
        // The sample's coins are its own, not the game's balance.
        Assert.Equal(0, run.Store.GetInt("totalMoney"));
    }

    [Fact]
    public void WithoutTheFrameworkEveryButtonIsSkippedAndPlayStaysWhenTheSampleSceneIsMissing()
    {
        using var run = new FrontEndHost();
        // Differs from the default of 100, so the label proves that the stored value is read.
        run.Store.SetInt("MyCoins", 40);
        MenuSample menu = OpenMenu(run);
        Assert.Equal("Coins:40", menu.CoinsTxt!.Text);
        Action[] buttons =
        [
            menu.LBClick, menu.ACHClick, menu.MoreGamesClick, menu.FBLoginClick, menu.FBShareClick, menu.SubmitScore,
            menu.ShowAd, menu.ShowRewardVideoAd, menu.ValidateIronSource, menu.LoadIronSourceAd, menu.ShowIronSourceAd,
            menu.ShowIronSourceVideoAd, menu.WatchVideo,
        ];
        // None of the buttons may throw or change the coins when the framework they call is
        // absent.
        foreach (Action press in buttons) press();
        Assert.Equal(40, run.Store.GetInt("MyCoins"));

        // The target scene is not registered yet, so the click logs and the menu stays. The frame
        // after it gives a pending load the chance to show.
        menu.PlayClick();
        Assert.True(run.Logged("PlayClick"));
        run.Step();
        Assert.Equal("MenuSample", run.World.Scenes.ActiveScene.Name);

        // Once the scene exists under that name, the same click leads to it, so the earlier stay
        // was due only to the missing registration.
        run.World.Scenes.Register("LevelSelectionSample", _ => { });
        menu.PlayClick();
        run.Step();
        Assert.Equal("LevelSelectionSample", run.World.Scenes.ActiveScene.Name);
    }
}
