/*
 * Exercises the bow store through a built scene and the settings behind it. OpenStore writes the
 * balance and any earlier ownership first, then opens the scene, so the store starts from those
 * saved values. Tests then call the store's methods directly and compare three places that have to
 * agree: the stored keys, the visible widgets and the bow on show. unlockCount acts as the
 * position in the fixed selling order, while the bowUnlocked keys record ownership, and several
 * tests let the two disagree on purpose. Reloading the scene checks that the display can be
 * rebuilt from the settings alone.
 */
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>The bow store: unlocking in the fixed order, the marker, equipping, the coin video.</summary>
public class BowStoreTests
{
    /// <summary>
    /// The before callback runs ahead of Open because the store reads its state while the scene
    /// starts; values seeded later would not be reflected in the opening display. The caller
    /// disposes the returned run.
    /// </summary>
    private static (FrontEndHost Run, StoreScene Scene) OpenStore(int money = 0, Action<FrontEndHost>? before = null)
    {
        var run = new FrontEndHost();
        run.Store.SetInt("totalMoney", money);
        before?.Invoke(run);
        var scene = new StoreScene();
        run.Open("InGame", scene.Build);
        return (run, scene);
    }

    /// <summary>
    /// Only the exact text "true" counts as owned; a missing key does not.
    /// </summary>
    private static bool Owned(FrontEndHost run, int bow) => run.Store.GetString("bowUnlocked" + bow) == "true";

    [Fact]
    public void TheFirstUnlockSellsTheFirstBowOfTheOrderAndTheMarkerStaysOnItAfterARebuild()
    {
        var (run, scene) = OpenStore(money: 1200);
        using FrontEndHost _ = run;
        // On a fresh store bow 1 is shown and selectable, yet the marker stays hidden until
        // something is bought or equipped.
        Assert.False(scene.Store.selectedImg!.ActiveSelf);
        Assert.Equal(1, scene.ShownBow);
        Assert.Equal("Select", scene.Bow(1).costTxt!.Text);
        Assert.Equal("500", scene.Bow(5).costTxt!.Text);
        Assert.Equal("1200", scene.Store.totalMoneyTxt!.Text);

        scene.Store.UnlockRandom();

        int first = StoreScene.SoldBows[0];
        Assert.True(Owned(run, first));
        Assert.Equal(first, run.Store.GetInt("SelectedBow"));
        Assert.Equal(first, scene.ShownBow);
        Assert.False(scene.Bow(first).lockImg!.ActiveSelf);
        Assert.Equal("Select", scene.Bow(first).costTxt!.Text);
        Assert.True(scene.MarkerOn(scene.Bow(first)));
        Assert.True(scene.Store.UnlockBowPopUp!.ActiveSelf);
        // Bows are numbered from 1 and the pictures from 0, hence the shift by one.
        Assert.True(scene.Store.unlockGiftImgs[first - 1].ActiveSelf);
        Assert.Equal(1, scene.Store.audio!.OneShotCount);
        Assert.Equal(1, run.Store.GetInt("unlockCount"));
        // One bow costs 500, so 1200 leaves 700. The menu and upgrade labels follow at once.
        Assert.Equal(700, run.Store.GetInt("totalMoney"));
        Assert.Equal(("700", "700"), (scene.MenuMoney.Text, scene.UpgradeMoney.Text));
        // The store's own label waits for its next activation.
        Assert.Equal("1200", scene.Store.totalMoneyTxt.Text);
        Assert.True(run.Logged("Can Buy"));

        run.World.Scenes.ReloadActive();
        run.Step();
        // The reload runs the same scene builder again, which replaces the widgets it exposes, so
        // the name now leads to new objects. The checks below therefore test what was restored
        // from the settings, not leftovers.
        StoreScene rebuilt = scene;
        // The static instance must move to the new store object; otherwise callers would keep
        // talking to the one from the unloaded scene.
        Assert.Same(rebuilt.Store, BowSelection._instance);
        Assert.True(rebuilt.MarkerOn(rebuilt.Bow(first)));
        Assert.False(rebuilt.Bow(first).lockImg!.ActiveSelf);
        Assert.True(rebuilt.Bow(StoreScene.SoldBows[1]).lockImg!.ActiveSelf);
        Assert.Equal(first, rebuilt.ShownBow);
        Assert.Equal("700", rebuilt.Store.totalMoneyTxt!.Text);
    }

    [Fact]
    public void NineUnlocksSellTheOrderAndDisableTheButtonAlsoOnALaterRun()
    {
        // Money for ten bows but only nine to sell: 5000 - 9 * 500 leaves 500. The button must go
        // dark because nothing is left, not because the coins ran out.
        var (run, scene) = OpenStore(money: 10 * StoreScene.UnlockCost);
        using FrontEndHost _ = run;
        var sold = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            Assert.True(scene.UnlockButton.IsInteractable);
            scene.Store.UnlockRandom();
            // Each purchase also equips its bow, so the selected bow after each call gives the
            // selling order.
            sold.Add(run.Store.GetInt("SelectedBow"));
        }
        Assert.Equal(StoreScene.SoldBows, sold);
        Assert.False(scene.UnlockButton.IsInteractable);
        Assert.Equal(StoreScene.UnlockCost, run.Store.GetInt("totalMoney"));

        run.World.Scenes.ReloadActive();
        run.Step();
        // A rebuilt button has to work out again from the saved data that everything is sold.
        Assert.False(scene.UnlockButton.IsInteractable);
        Assert.True(scene.MarkerOn(scene.Bow(sold[^1])));
        Assert.All(sold, bow => Assert.False(scene.Bow(bow).lockImg!.ActiveSelf));
    }

    [Fact]
    public void TooFewCoinsBuyNothing()
    {
        // One coin below the price, 499, is the highest balance that must still be refused.
        var (run, scene) = OpenStore(money: StoreScene.UnlockCost - 1);
        using FrontEndHost _ = run;
        scene.Store.UnlockRandom();
        // Logged compares whole messages, so the double space is part of the expected text.
        Assert.True(run.Logged("Cant  Buy"));
        Assert.Equal(StoreScene.UnlockCost - 1, run.Store.GetInt("totalMoney"));
        Assert.Equal(0, run.Store.GetInt("unlockCount"));
        Assert.False(Owned(run, StoreScene.SoldBows[0]));
        Assert.False(scene.Store.UnlockBowPopUp!.ActiveSelf);
        Assert.False(scene.Store.selectedImg!.ActiveSelf);
    }

    [Fact]
    public void OnlyAnOwnedBowsButtonEquipsItAndBowOneIsAlwaysOwned()
    {
        var (run, scene) = OpenStore(money: 600, before: r => r.Store.SetString("bowUnlocked7", "true"));
        using FrontEndHost _ = run;
        scene.Bow(7).SelectBow();
        Assert.Equal(7, scene.ShownBow);
        Assert.True(scene.MarkerOn(scene.Bow(7)));

        // With 600 coins the bow would be affordable, but its button only equips. An unowned bow
        // leaves the selection, the marker and the balance as they were.
        scene.Bow(3).SelectBow();
        Assert.True(run.Logged("selected bow is  3"));
        Assert.True(run.Logged("canot load"));
        Assert.Equal(7, run.Store.GetInt("SelectedBow"));
        Assert.Equal(7, scene.ShownBow);
        Assert.True(scene.MarkerOn(scene.Bow(7)));
        Assert.Equal(600, run.Store.GetInt("totalMoney"));

        // No unlock key was seeded for bow 1, so equipping it shows that it needs none.
        scene.Bow(1).SelectBow();
        Assert.Equal(1, run.Store.GetInt("SelectedBow"));
        Assert.Equal(1, scene.ShownBow);
        Assert.True(scene.MarkerOn(scene.Bow(1)));
    }

    [Fact]
    public void TheCoinVideoPaysTwoHundredFiftyForEveryWatchedVideoAndNothingWithoutAnAdManager()
    {
        var (run, scene) = OpenStore(money: 100);
        using FrontEndHost _ = run;
        // With no ad manager the click only logs. The result callback is then called by hand, and
        // only true pays: 100 + 250 = 350, then 600.
        scene.Store.WatchVideoForCoins();
        Assert.True(run.Logged("---- MenuWatchVideo Click"));
        Assert.Equal(100, run.Store.GetInt("totalMoney"));

        scene.Store.VideoForCoinsWatched(true);
        Assert.Equal(350, run.Store.GetInt("totalMoney"));
        Assert.Equal("350", scene.Store.totalMoneyTxt!.Text);
        scene.Store.VideoForCoinsWatched(false);
        Assert.Equal(350, run.Store.GetInt("totalMoney"));
        scene.Store.VideoForCoinsWatched(true);
        Assert.Equal(600, run.Store.GetInt("totalMoney"));
        Assert.Equal("600", scene.Store.totalMoneyTxt.Text);
    }

    [Fact]
    public void AnUnlockPassesOverBowsAlreadyOwnedAndChargesOnlyForTheBowItUnlocks()
    {
        int[] sold = StoreScene.SoldBows;
        var (run, scene) = OpenStore(money: 1000, before: r =>
        {
            // A gift granted the first two bows of the order.
            r.Store.SetString("bowUnlocked" + sold[0], "true");
            // The gift sets ownership but not unlockCount, so the count still says 0 and points at
            // a bow the player already has.
            r.Store.SetString("bowUnlocked" + sold[1], "true");
            r.Store.SetInt("SelectedBow", sold[1]);
        });
        using FrontEndHost _ = run;

        scene.Store.UnlockRandom();

        Assert.True(Owned(run, sold[2]));
        Assert.Equal(sold[2], run.Store.GetInt("SelectedBow"));
        // The position passes the two owned bows and the one just sold, 0 to 3, while only one
        // price is taken: 1000 - 500 = 500.
        Assert.Equal(3, run.Store.GetInt("unlockCount"));
        Assert.Equal(500, run.Store.GetInt("totalMoney"));
        Assert.True(scene.MarkerOn(scene.Bow(sold[2])));
    }

    [Fact]
    public void WhenEveryBowLeftToSellIsOwnedTheButtonGoesDarkAndNothingIsCharged()
    {
        int[] sold = StoreScene.SoldBows;
        var (run, scene) = OpenStore(money: 2000, before: r =>
        {
            // Seven sold leaves two positions, and both of those bows are already owned. The coins
            // would cover four purchases, so a refusal cannot be due to the price.
            r.Store.SetInt("unlockCount", 7);
            r.Store.SetString("bowUnlocked" + sold[7], "true");
            r.Store.SetString("bowUnlocked" + sold[8], "true");
            r.Store.SetInt("SelectedBow", 1);
        });
        using FrontEndHost _ = run;
        // The button is still on at opening, as the count has not reached nine; the press is what
        // discovers that nothing is left to sell.
        Assert.True(scene.UnlockButton.IsInteractable);

        scene.Store.UnlockRandom();

        Assert.False(scene.UnlockButton.IsInteractable);
        Assert.Equal(2000, run.Store.GetInt("totalMoney"));
        Assert.Equal(1, run.Store.GetInt("SelectedBow"));
        Assert.False(scene.Store.UnlockBowPopUp!.ActiveSelf);
        Assert.Equal(0, scene.Store.audio!.OneShotCount);
        // The count moves to the end of the order, 7 to 9, even though nothing was sold or
        // charged.
        Assert.Equal(9, run.Store.GetInt("unlockCount"));
    }
}
