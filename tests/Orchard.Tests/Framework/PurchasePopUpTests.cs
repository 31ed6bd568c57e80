/*
 * Checks how purchase buttons and the unlock-all pages follow ownership, purchase results and
 * saved prices. Each test builds a PurchaseFixture over empty in-memory settings and a temporary
 * folder, steers the simulated store with "store.*" knobs, and calls Launch to start it. Refresh
 * makes a button look at its product again, and Buy takes a purchase through to its result. What a
 * button did is then read from its state, the log and the recorded analytics events.
 */
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Framework;
using static Orchard.Tests.Framework.PurchaseFixture;

namespace Orchard.Tests.Framework;

public sealed class PurchasePopUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder and a
    /// purchase recorded by one can't be owned in another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("oa-popup-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its "using" has already disposed the fixture
    /// that was given the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The full-price unlock buttons take their discounted twin's ownership too; the discount buttons only their own.
    [Theory]
    [InlineData("", 1, true)]
    [InlineData(Bows, 1, false)]
    [InlineData(BowsSale, 1, false)]
    [InlineData(BowsSale, 2, false)]
    [InlineData(Bows, 2, true)]
    [InlineData(LevelsSale, 3, false)]
    [InlineData(Levels, 4, true)]
    [InlineData(LevelsSale, 4, false)]
    [InlineData(Bows, 3, true)]
    public void A_one_time_button_is_disabled_when_its_product_or_the_discounted_twin_is_owned(string owned, int index, bool interactable)
    {
        // An empty name passes no knob at all, which is the case where nothing is owned.
        using var f = new PurchaseFixture(new MemorySettingsStore(), _folder, owned.Length > 0 ? ["store.owned=" + owned] : []);
        f.Launch();
        BuyItem button = f.Refresh(OneTime[index]);
        Assert.Equal(interactable, button.IsInteractable);
        // The log line belongs to the exact product only. With LevelsSale owned, button 3 is
        // disabled through its twin and logs nothing, while button 4 is disabled and does log.
        Assert.Equal(owned == OneTime[index], f.LogCount("------------ It is purchased Already") > 0);
    }

    [Fact]
    public void Before_the_store_starts_a_one_time_button_keeps_its_state_and_a_failure_re_enables_it_until_any_success()
    {
        using var f = new PurchaseFixture(new MemorySettingsStore(), _folder, "store.declined=true");
        BuyItem levels = f.Buttons[Levels];
        // Switched off by hand, so that a refresh before Launch that changed the state would be
        // seen. After Launch the same refresh turns the button on, since nothing is owned.
        levels.GetComponent<UiButton>()!.Interactable = false;
        f.Refresh(Levels);
        Assert.False(levels.IsInteractable);
        f.Launch();
        f.Refresh(Levels);
        Assert.True(levels.IsInteractable);

        // Its own purchase fails: it is enabled again and keeps listening, once, however often it is clicked.
        f.Buy(Levels);
        // The second click must not subscribe the button again: the failures would then log 1 + 2
        // = 3 lines instead of 2.
        f.Buy(Levels);
        Assert.True(levels.IsWaiting);
        Assert.Equal(2, f.LogCount("-------------- InAppFailedCallBack"));
        Assert.Equal(2, f.Analytics.Count(FirebaseManager.IapPopupClosedEvent));
        Assert.Equal(2, f.Analytics.Count(FirebaseManager.IapPopupClickedEvent));

        // The next success of any product disables it; the coin pack's own button never changes.
        f.Knobs.Set("store.declined", "false");
        // The levels button is still waiting from its failed purchases, so it hears this success
        // although another product was bought.
        f.Buy(SmallCoins);
        Assert.False(levels.IsInteractable);
        Assert.False(levels.IsWaiting);
        Assert.True(f.Buttons[SmallCoins].IsInteractable);
    }

    [Fact]
    public void A_destroyed_waiting_button_is_never_called_again()
    {
        using var f = new PurchaseFixture(new MemorySettingsStore(), _folder, "store.declined=true");
        f.Launch();
        f.Buy(Levels);
        Assert.True(f.Buttons[Levels].IsWaiting);
        f.World.Destroy(f.Buttons[Levels].Object);
        f.Host.Step();
        // The levels button was destroyed while waiting. If it were still subscribed, this failure
        // would reach two buttons and bring the count to 3.
        f.Buy(NoAds);
        // The levels button's own failure, then only the remove-ads button's.
        Assert.Equal(2, f.LogCount("-------------- InAppFailedCallBack"));
        Assert.DoesNotContain(f.Host.LogLines, l => l.Message.Contains("failed:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the scene a page expects and returns its labels. Each label starts as "scene " plus
    /// its name, so a test can tell text the page wrote from text it left alone.
    /// </summary>
    private static (UnlockAllPage Page, UiText Plain, UiText Discount, UiText Original, UiText Sale) Page(World world, UnlockAllPage page)
    {
        SceneObject root = world.CreateObject(page.GetType().Name);
        UiText Label(string name) => UiFactory.CreateText(root.Transform, name, "scene " + name, 20f);
        SceneObject plain = world.CreateObject("UnlockAllPop"), sale = world.CreateObject("DiscountPop");
        page.UnlockAllDesc = Label("plain");
        page.DiscountDesc = Label("discount");
        page.OriginalPrice = Label("original");
        page.DiscountPrice = Label("sale");
        page.UnlockAllPop = plain;
        page.DiscountPop = sale;
        // Added last, once the labels and both pops are assigned, because the page can use them as
        // soon as it is attached. The caller expects the root to be hidden right after this.
        root.AddComponent(page);
        return (page, page.UnlockAllDesc!, page.DiscountDesc!, page.OriginalPrice!, page.DiscountPrice!);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_pages_alternate_plain_and_discount_offers_with_the_saved_prices_or_the_scene_texts(bool levels, bool pricesSaved)
    {
        // A store that fails to start saves no prices, so the price labels must keep their scene
        // texts.
        using var f = new PurchaseFixture(new MemorySettingsStore(), _folder, pricesSaved ? [] : ["store.init=fail"]);
        f.Launch();
        var (page, plain, discount, original, sale) = Page(f.World, levels ? new LevelsInAppPage() : new UpgradesInAppPage());
        Assert.False(page.Object.ActiveSelf);

        // The flag picks the next offer and each opening flips it: false gives the plain offer and
        // leaves true, then the discount offer leaves false.
        page.IsShowDiscountPop = false;
        page.Open();
        Assert.True(page.UnlockAllPop!.ActiveSelf);
        Assert.False(page.DiscountPop!.ActiveSelf);
        Assert.Equal(levels ? LevelsInAppPage.PlainText : "scene plain", plain.Text);
        Assert.True(page.IsShowDiscountPop);

        page.OpenDiscountPop();
        Assert.False(page.UnlockAllPop.ActiveSelf);
        Assert.True(page.DiscountPop.ActiveSelf);
        Assert.Equal(levels ? LevelsInAppPage.DiscountText : "scene discount", discount.Text);
        // Only the upgrades page shows two different prices, $3.99 and $0.99; for levels both
        // labels read $0.99.
        string full = levels ? "$0.99" : "$3.99";
        Assert.Equal(pricesSaved ? full : "scene original", original.Text);
        Assert.Equal(pricesSaved ? "$0.99" : "scene sale", sale.Text);
        Assert.False(page.IsShowDiscountPop);
        page.Close();
        Assert.False(page.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(InAppType.UnlockAllUpgradsType, 1)]
    [InlineData(InAppType.UnlockAllUpgradesDiscountType, 2)]
    [InlineData(InAppType.UnlockAllLevelsType, 3)]
    [InlineData(InAppType.UnlockAllLevelsDiscountType, 4)]
    [InlineData(InAppType.None, 0)]
    public void A_pop_up_button_takes_its_product_from_the_controller_whatever_its_scene_index(InAppType type, int expected)
    {
        using var f = new PurchaseFixture(new MemorySettingsStore(), _folder);
        // The prices have to be saved before the button is attached, as its label is compared with
        // the saved one.
        f.Launch();
        UiButton button = UiFactory.CreateButton(f.World.CreateObject("Pop").Transform, "Buy", Color.White, "price");
        // Index starts at 0, so any other expected value can only have come from TypeOfProduct.
        var item = button.Object.AddComponent(new InAppPopBuyItem { TypeOfProduct = type, Index = 0, inAppCategory = InAppCategory.NonConsumable });
        Assert.Equal(expected, item.Index);
        Assert.Equal(f.Settings.GetString("nonConsumableProducts_" + expected), button.Object.GetComponentInChildren<UiText>()!.Text);
        item.BuyClicked(item.Index);
        f.Host.StepFrames(2);
        Assert.Equal(0, f.Analytics.Count(FirebaseManager.IapPopupClickedEvent));
        // The question must name the product at the same place in OneTime, which ties the
        // controller's index to that order.
        Platform.ProductMetadata m = f.Store.WithId(OneTime[expected])!.Metadata;
        Assert.Equal($"Buy {m.LocalizedTitle} for {m.LocalizedPriceString}?", f.Store.Dialog!.Question);
    }
}
