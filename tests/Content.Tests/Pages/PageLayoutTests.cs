/*
 * Builds the store, gift and settings pages in a headless run and judges them by the draw list,
 * the widget rectangles and the saved game data. Each test makes its own PageRun, writes the saved
 * values it needs into run.Store, builds the page on one canvas, activates it and steps past its
 * opening before it taps or measures. OpenStore is the shared way into the store, and AssertTidy
 * with Inside holds the shared geometry rules. The size theories take their windows from one list,
 * while the other tests use PageRun's default window.
 */
using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Tests.Pages;

/// <summary>
/// The store, gift and settings pages at the reference size and at other window shapes: nothing leaves
/// the window or its panel, every text fits its box, the cards keep apart, and the store shows the
/// pictures, prices, locks, marker and balance it should.
/// </summary>
public class PageLayoutTests
{
    /// <summary>
    /// Width and height of the windows used by the three size theories, so a shape added here is
    /// tried on the store's layout, its card taps, and the gift and settings pages.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 1024, 768 },
        { 800, 600 },
        { 1366, 768 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 640, 450 }, // the smallest window
        { 800, 450 },
        { 720, 1280 }, // portrait
    };

    /// <summary>Every item inside the window, every text within its box, and (but for the backdrop) everything inside the panel.</summary>
    private static void AssertTidy(PageRun run, string page)
    {
        // Throws if nothing is drawn, so a page that failed to open cannot pass with an empty
        // loop.
        List<UiDrawItem> items = run.DrawList();
        Assert.NotEmpty(items);
        // Half a pixel of slack on each side absorbs rounding: for a 1280 wide window the allowed
        // span runs from -0.5 to 1280.5.
        var window = new Rect(-0.5f, -0.5f, run.World.Screen.Width + 1f, run.World.Screen.Height + 1f);
        // Single demands exactly one drawn "Panel" directly under the named page object, so the
        // test also fails when the page is not the one showing or is drawn twice.
        Rect panel = items.Single(i => i.Source.Object.Name == "Panel" && i.Source.Object.Transform.Parent!.Object.Name == page).Rect;
        Rect inPanel = new(panel.X - 0.5f, panel.Y - 0.5f, panel.Width + 1f, panel.Height + 1f);
        foreach (UiDrawItem item in items)
        {
            string name = item.Source.Object.Name;
            Assert.True(Inside(window, item.Rect), $"{name} at {item.Rect} leaves the window");
            // The backdrop is excused from the panel check only; it still has to stay inside the
            // window.
            if (name != "Backdrop") Assert.True(Inside(inPanel, item.Rect), $"{name} at {item.Rect} leaves the panel {panel}");
            if (item.Kind == UiDrawKind.Text)
            {
                // Font size and box both come from the draw item, so the text is judged as it is
                // painted at this window size.
                Assert.True(
                    UiTextLayout.Fits(item.Text, item.FontSize, item.Bold, item.Rect.Width, item.Rect.Height, item.WordWrap, ApproxTextMeasure.Instance),
                    $"\"{item.Text}\" does not fit its {item.Rect.Width} × {item.Rect.Height} box at size {item.FontSize}");
            }
        }
    }

    /// <summary>
    /// Touching edges count as inside. There is no slack here, so a caller that wants some grows
    /// the outer rectangle first, as AssertTidy does.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) => r.X >= outer.X && r.Y >= outer.Y && r.XMax <= outer.XMax && r.YMax <= outer.YMax;

    /// <summary>
    /// The fill callback runs while OpenCanvas loads the scene, so the variable is set before the
    /// next statement uses it. Callers store coins and unlocks beforehand, because the page is both
    /// built and opened in here.
    /// </summary>
    private static BowStorePage OpenStore(PageRun run)
    {
        BowStorePage store = null!;
        run.OpenCanvas(root => store = BowStorePage.Build(root));
        store.Page.SetActive(true);
        // Rectangles and pictures are read only after this wait, so they come from the settled
        // page and not from its first frame.
        run.StepSeconds(1.5);
        return store;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheStoreFitsTheWindowAndItsCardsKeepApart(int width, int height)
    {
        using var run = new PageRun(width, height);
        // Six digits make AssertTidy check the balance text with a wide number.
        run.Store.SetInt("totalMoney", 123456);
        BowStorePage store = OpenStore(run);
        AssertTidy(run, "BowStorePage");
        Rect[] cards = store.Bows.Select(b => b.GetComponent<UiRect>()!.WindowRect).ToArray();
        for (int i = 0; i < cards.Length; i++)
        {
            // Starting at i + 1 compares each pair once: 19 cards give 171 pairs. The message adds
            // one to match the bow numbers.
            for (int j = i + 1; j < cards.Length; j++) Assert.False(cards[i].Overlaps(cards[j]), $"cards {i + 1} and {j + 1} overlap");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryOwnedBowIsEquippedByATapOnItsCard(int width, int height)
    {
        using var run = new PageRun(width, height);
        // The unlock is stored as the text "true". Bow 1 gets no key, yet its card is expected to
        // equip it like the others.
        for (int bow = 2; bow <= BowStorePage.BowCount; bow++) run.Store.SetString(LoadCurrentBow.UnlockedKey(bow), "true");
        BowStorePage store = OpenStore(run);
        // Gift bows last, then back to bow 1, so every card's tap is seen to change the equipped bow.
        foreach (LoadCurrentBow card in store.Bows.Skip(1).Append(store.Bows[0]))
        {
            run.Tap(card.GetComponent<UiButton>()!);
            run.StepSeconds(0.1);
            // The result is read back from the game data, not from the card, so the tap must have
            // reached the saved selection.
            Assert.Equal(card.bowNum, GameData.GetSelectedBow());
        }
    }

    /// <summary>
    /// Card 0 stands for the unlock button; other values are bow numbers. With 500 coins a locked
    /// card gives the same message as the button, so the lack of coins is reported ahead of the
    /// lock. With 5000 the message depends on the kind of bow, sold for 3 and gift for 12.
    /// </summary>
    [Theory]
    [InlineData(500, 0, "Not enough coins: an unlock costs 1000, you have 500")]
    [InlineData(500, 3, "Not enough coins: an unlock costs 1000, you have 500")]
    [InlineData(5000, 3, StoreNotice.LockedStoreBow)]
    [InlineData(5000, 12, StoreNotice.LockedGiftBow)]
    public void ATapThatChangesNothingSaysWhyOnScreen(int coins, int card, string message)
    {
        using var run = new PageRun();
        run.Store.SetInt("totalMoney", coins);
        BowStorePage store = OpenStore(run);
        // Cards are numbered from one and the list from zero, so card 3 is Bows[2].
        UiButton tapped = card == 0 ? store.UnlockButton : store.Bows[card - 1].GetComponent<UiButton>()!;
        run.Tap(tapped);
        run.StepSeconds(0.2);
        Assert.Equal(coins, GameData.GetTotalMoney());
        Assert.Contains(run.DrawList(), i => i.Kind == UiDrawKind.Text && i.Text == message);
        // 0.2 seconds have already passed since the tap, so stepping the full display time goes
        // beyond the end of the notice.
        run.StepSeconds(StoreNotice.ShowSeconds);
        Assert.DoesNotContain(run.DrawList(), i => i.Text == message);
    }

    [Fact]
    public void AnUnlockWithEnoughCoinsOrATapOnAnOwnedBowSaysNothing()
    {
        using var run = new PageRun();
        run.Store.SetInt("totalMoney", 1500);
        BowStorePage store = OpenStore(run);
        run.Tap(store.UnlockButton);
        run.Tap(store.Bows[0].GetComponent<UiButton>()!);
        run.StepSeconds(0.2);
        // One unlock costs 1000, so 1500 leaves 500. The second tap is on bow 1, already owned,
        // and must neither spend coins nor raise a notice although the balance no longer covers an
        // unlock.
        Assert.Equal(500, GameData.GetTotalMoney());
        Assert.Null(store.Notice.Shown);
    }

    [Fact]
    public void TheStoreShowsEachBowsPicturePriceAndLockTheMarkerAndTheBalance()
    {
        using var run = new PageRun();
        run.Store.SetInt("totalMoney", 2500);
        run.Store.SetString("bowUnlocked4", "true");
        run.Store.SetString("bowUnlocked13", "true");
        run.Store.SetInt("unlockCount", 1);
        BowStorePage store = OpenStore(run);
        List<UiDrawItem> items = run.DrawList();

        foreach (LoadCurrentBow bow in store.Bows)
        {
            // Every fourth byte from index 3 is a pixel's alpha, so the check below asks for more
            // than 100 fully opaque pixels.
            Picture? shown = bow.GetComponentsInChildren<UiImage>().Single(i => i.Object.Name == "Picture").Picture;
            // Painted by the time the page is open.
            Assert.True(shown!.Rgba.Where((_, k) => k % 4 == 3).Count(a => a == 255) > 100, $"bow {bow.bowNum}'s picture is blank");
            // Same compares references: the card must show the very picture object that
            // BowIcons.For returns, so repeated calls have to return one shared instance per bow.
            Assert.Same(BowIcons.For(bow.bowNum), shown);
            // Bow 1 is owned without a stored key; 4, a sold bow, and 13, a gift bow, come from
            // the keys set above.
            bool owned = bow.bowNum is 1 or 4 or 13;
            // A sold bow tells its state by its price text, "Select" once owned. A gift bow has no
            // price to check, so the "GIFT" text under its lock is looked for instead.
            if (bow.bowNum <= BowStorePage.LastStoreBow) Assert.Equal(owned ? "Select" : BowStorePage.UnlockCost.ToString(), bow.costTxt!.Text);
            else Assert.Equal(!owned, items.Any(i => i.Text == "GIFT" && i.Source.Transform.Parent!.Object == bow.lockImg));
            // A card without a lock image counts as unlocked, which passes only for an owned bow.
            Assert.Equal(!owned, bow.lockImg?.ActiveInHierarchy ?? false);
        }
        Assert.Equal(Enumerable.Range(1, 19), store.Bows.Select(b => b.bowNum));
        Assert.Equal(19, store.Bows.Select(b => BowIcons.For(b.bowNum)).Distinct().Count());

        // The first bow sold is bow 4, so the marker surrounds its card.
        Rect marker = store.Store.selectedImg!.GetComponent<UiRect>()!.WindowRect;
        // Index 3 holds bow 4, as the list runs from bow 1.
        Rect card = store.Bows[3].GetComponent<UiRect>()!.WindowRect;
        Assert.True(Inside(marker, card));
        Assert.Contains(items, i => i.Source.Object == store.Store.selectedImg && i.OutlineWidth > 0f);

        UiDrawItem caption = items.Single(i => i.Text == "Coins:");
        UiDrawItem balance = items.Single(i => i.Source == store.Balance);
        Assert.Equal("2500", balance.Text);
        Assert.True(caption.Rect.XMax <= balance.Rect.X + 0.5f);
        // Compared to one decimal place, so the caption and the number share a centre line.
        Assert.Equal(caption.Rect.Center.Y, balance.Rect.Center.Y, 1);
        Assert.Contains(items, i => i.Text == BowStorePage.UnlockCost.ToString() && i.Source.Object.Transform.Parent!.Object.Name == "UnlockRandom");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheGiftAndSettingsPagesFitTheWindow(int width, int height)
    {
        using var run = new PageRun(width, height);
        GiftBowPage gift = null!;
        SettingsPage settings = null!;
        run.OpenCanvas(root =>
        {
            gift = GiftBowPage.Build(root);
            settings = SettingsPage.Build(root);
        });
        gift.Page.SetActive(true);
        run.StepSeconds(1.5);
        AssertTidy(run, "GiftPage");
        // The gift page must go before the settings open: both share the canvas, and AssertTidy
        // would otherwise hold the gift page's items to the settings panel.
        gift.Page.SetActive(false);

        settings.Page.SetActive(true);
        // The settings panel slides into place, so it is measured only after the wait that
        // follows.
        settings.Settings.ShowSettings();
        run.StepSeconds(1.5);
        AssertTidy(run, "SettingsPage");
    }

    [Fact]
    public void TheGiftPageShowsTheBowItGrants()
    {
        using var run = new PageRun();
        run.Store.SetInt("GetBowCount", 9);
        GiftBowPage gift = null!;
        run.OpenCanvas(root => gift = GiftBowPage.Build(root));
        gift.Page.SetActive(true);
        run.StepSeconds(1.0);
        UiImage shown = Assert.Single(gift.Gift.giftBows, p => p.ActiveSelf).GetComponent<UiImage>()!;
        Assert.Same(BowIcons.For(10), shown.Picture);
        // Pictures 0 to 8 stand for bows 11 to 19 and picture 9 for bow 10, so picture order is
        // not bow order. A stored count of 9 shows bow 10.
        Assert.Equal(Enumerable.Range(11, 9).Append(10), Enumerable.Range(0, 10).Select(GiftBowPage.BowOfPicture));
        Assert.Equal(10, gift.Gift.giftBows.Select(p => p.GetComponent<UiImage>()!.Picture).Distinct().Count());
    }
}
