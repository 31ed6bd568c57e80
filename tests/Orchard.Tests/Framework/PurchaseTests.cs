/*
 * Follows purchases from the click to the saved grant, the success or failure events, the
 * analytics sale and the store's ledger. A restart is played by disposing one fixture and
 * launching another with the same settings object and folder; a lost save is played by keeping the
 * folder and passing new settings. Event and analytics counts belong to one fixture and begin
 * again at zero after a restart, while settings and ledger carry over. A fixture is disposed
 * before the next one is launched on its folder.
 */
using Orchard.Engine.Storage;
using Orchard.Framework;
using Orchard.Platform.Simulated;
using static Orchard.Tests.Framework.PurchaseFixture;

namespace Orchard.Tests.Framework;

public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// Holds the ledger file, so every launch within one test sees the purchases of the launches
    /// before it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("oa-purchase-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Knobs last for one launch only. Launching again without them is how a test drops
    /// "store.kill" or "store.init=fail" while the saved state stays.
    /// </summary>
    private PurchaseFixture Launch(ISettingsStore settings, params string[] knobs)
    {
        var f = new PurchaseFixture(settings, _folder, knobs);
        f.Launch();
        return f;
    }

    public enum Outcome { Success, Cancel, Declined, PendingSuccess, PendingFailure, Killed, AlreadyOwned, Unavailable, NotInitialized }

    /// <summary>
    /// Crosses four products with nine outcomes and leaves out one pair, giving 35 cases.
    /// </summary>
    public static TheoryData<string, Outcome> Cases()
    {
        var data = new TheoryData<string, Outcome>();
        foreach (string product in (string[])[NoAds, Bows, LevelsSale, SmallCoins])
        foreach (Outcome outcome in Enum.GetValues<Outcome>())
        {
            // The coin pack is used up when it is paid out, so there is no owned state to test.
            if (outcome == Outcome.AlreadyOwned && product == SmallCoins) continue;
            data.Add(product, outcome);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_purchase_grants_completes_and_reports_by_its_outcome(string product, Outcome outcome)
    {
        var settings = new MemorySettingsStore();
        // Success and Cancel both run without knobs; they differ only in the answer given to the
        // store's dialog.
        string[] knobs = outcome switch
        {
            Outcome.Declined => ["store.declined=true"],
            Outcome.PendingSuccess => ["store.pending=2"],
            Outcome.PendingFailure => ["store.pending=2", "store.pending.result=fail"],
            Outcome.Killed => ["store.kill=true"],
            Outcome.AlreadyOwned => ["store.owned=" + product],
            Outcome.Unavailable => ["store.unavailable=" + product],
            Outcome.NotInitialized => ["store.init=fail"],
            _ => [],
        };
        bool consumable = product == SmallCoins;
        // AlreadyOwned is both paid and failed: the launch restores the grant, then the attempt to
        // buy it again is refused. Unavailable and NotInitialized are neither, because no purchase
        // starts.
        bool paid = outcome is Outcome.Success or Outcome.PendingSuccess or Outcome.Killed or Outcome.AlreadyOwned;
        bool failed = outcome is Outcome.Cancel or Outcome.Declined or Outcome.PendingFailure or Outcome.AlreadyOwned;

        var f = Launch(settings, knobs);
        f.Buy(product, answer: outcome != Outcome.Cancel);
        if (outcome is Outcome.PendingSuccess or Outcome.PendingFailure)
        {
            // The purchase is pending for 2 seconds, so at first there is no dialog and no event.
            // Stepping 2.5 seconds takes it past the end.
            Assert.Null(f.Store.Dialog);
            Assert.Equal(0, f.Successes + f.Failures);
            f.Host.StepSeconds(2.5);
        }
        bool killed = outcome == Outcome.Killed;
        if (killed)
        {
            Assert.True(f.World.Application.QuitRequested);
            // The app stopped between payment and completion, so the ledger still says Purchased.
            // The launch below has no kill knob and must finish this transaction.
            Assert.Equal(StoreLedger.Purchased, Assert.Single(f.Ledger(product)).State);
            f.Dispose();
            f = Launch(settings);
        }

        // The saved grants.
        Assert.Equal(paid ? "true" : "", settings.GetString("NoAds"));
        // Only the coin pack adds money, whereas the NoAds flag checked above is set by any paid
        // product.
        Assert.Equal(paid && consumable ? 500 : 0, settings.GetInt("totalMoney"));
        Assert.Equal(paid && product == Bows ? 1 : 0, settings.GetInt("UpgradeUnlockedA"));
        Assert.Equal(paid && product == Bows ? "true" : "", settings.GetString("bowUnlocked19"));
        Assert.Equal(paid && product == LevelsSale ? 1 : 0, settings.GetInt("LevelsUnlockedA"));
        // The events: a waiting button hears one outcome; nothing is raised when the purchase never started.
        Assert.Equal(paid && !killed && outcome != Outcome.AlreadyOwned ? 1 : 0, f.Successes);
        Assert.Equal(failed ? 1 : 0, f.Failures);
        Assert.Equal(failed ? 1 : 0, f.Analytics.Count(FirebaseManager.IapPurchaseFailEvent));
        // The sale is sent once per new transaction of the first two one-time products, never by a restore or a second delivery.
        int sales = f.Analytics.Count("purchase");
        // In the other branch "NoAds or Bows" is a single pattern, so the paid condition covers
        // both. A successful LevelsSale, for example, is expected to send 0 sales.
        if (killed) Assert.Equal(0, sales); // it went out in the launch that died
        else Assert.Equal(paid && outcome != Outcome.AlreadyOwned && product is NoAds or Bows ? 1 : 0, sales);
        // The ledger: every paid transaction ends completed, one per purchase.
        IReadOnlyList<StoreLedger.Entry> ledger = f.Ledger(product);
        // A restart or a restore must not add a second entry. Cancel, Unavailable and
        // NotInitialized leave no entry at all.
        if (paid) Assert.Equal(StoreLedger.Completed, Assert.Single(ledger).State);
        else if (outcome is Outcome.Declined or Outcome.PendingFailure) Assert.Equal(StoreLedger.Failed, Assert.Single(ledger).State);
        else Assert.Empty(ledger);
        // The button: a one-time product bought is disabled; anything else can be clicked again.
        BuyItem button = f.Refresh(product);
        // Without a started store a refresh leaves the button as it was, so its state is not
        // judged for NotInitialized.
        Assert.Equal(!(paid && !consumable), button.IsInteractable || outcome == Outcome.NotInitialized);
        if (outcome == Outcome.NotInitialized) Assert.Equal(1, f.LogCount("BuyProductID FAIL. Not initialized."));
        if (outcome == Outcome.Unavailable) Assert.Equal(1, f.LogCount("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
        f.Dispose();
    }

    [Fact]
    public void A_kill_after_the_grant_pays_the_coin_pack_once_over_the_restart()
    {
        var settings = new MemorySettingsStore();
        var f = Launch(settings, "store.kill=true");
        f.Buy(SmallCoins);
        // The coins are saved before the kill, while the transaction is still open. Delivering it
        // again must leave 500, not 1000.
        Assert.Equal(500, settings.GetInt("totalMoney"));
        f.Dispose();
        // The first launch finishes the open transaction; the second shows that nothing is left to
        // deliver.
        for (int launch = 0; launch < 2; launch++)
        {
            f = Launch(settings);
            Assert.Equal(500, settings.GetInt("totalMoney"));
            f.Dispose();
        }
        Assert.Single(Directory.GetFiles(_folder, StoreLedger.FileName));
    }

    [Fact]
    public void Owned_products_are_restored_on_every_launch_with_one_toast_and_no_sale()
    {
        var settings = new MemorySettingsStore();
        var f = Launch(settings);
        f.Buy(NoAds);
        f.Buy(Bows);
        Assert.Equal(2, f.Analytics.Count("purchase"));
        f.Dispose();
        int restoredLogs = 0;
        for (int launch = 1; launch <= 3; launch++)
        {
            f = Launch(settings);
            // This fixture has bought nothing itself, so any sale counted here would come from the
            // restore.
            Assert.Equal(0, f.Analytics.Count("purchase"));
            Assert.Equal(1, f.LogCount("Restored id is=" + NoAds));
            Assert.Equal(1, f.LogCount("Restored id is=" + Bows));
            // Summed over the launches and compared with 3 at the end, one restore message for
            // each.
            restoredLogs += f.LogCount("--- OnInitialized RestoreProducts");
            Assert.Equal("true", settings.GetString("IsRestored"));
            Assert.False(f.Refresh(Bows).IsInteractable);
            f.Dispose();
        }
        Assert.Equal(3, restoredLogs);
    }

    [Fact]
    public void A_wiped_settings_file_gets_every_owned_product_back_but_no_coins()
    {
        var f = Launch(new MemorySettingsStore());
        f.Buy(Bows);
        f.Buy(LevelsSale);
        f.Buy(BigCoins);
        f.Dispose();
        // New settings with the old folder: the ledger is all that remembers the purchases. The
        // two unlocks come back from it, but the coin pack was already consumed and is not paid
        // again.
        var wiped = new MemorySettingsStore();
        f = Launch(wiped);
        Assert.Equal("true", wiped.GetString("NoAds"));
        Assert.Equal(1, wiped.GetInt("UpgradeUnlockedA"));
        Assert.Equal(1, wiped.GetInt("LevelsUnlockedA"));
        Assert.Equal("true", wiped.GetString("bowUnlocked7"));
        Assert.Equal(0, wiped.GetInt("totalMoney"));
        Assert.Equal("true", wiped.GetString("IsRestored"));
        f.Dispose();
    }

    [Fact]
    public void Prices_are_saved_after_a_good_start_and_kept_through_a_failed_one()
    {
        var settings = new MemorySettingsStore();
        var f = Launch(settings, "store.init=fail");
        // The key must be missing altogether, so that a page can tell "no price yet" from a saved
        // one.
        Assert.False(settings.HasKey("nonConsumableProducts_0"));
        f.Dispose();
        f = Launch(settings);
        Assert.Equal("$1.99", settings.GetString("nonConsumableProducts_0"));
        Assert.Equal("$3.99", settings.GetString("nonConsumableProducts_1"));
        Assert.Equal("$3.99", f.Refresh(Bows).PriceTxt!.Text);
        f.Dispose();
        // The third launch can't reach the store and must leave the prices of the second in place.
        f = Launch(settings, "offline=true");
        Assert.Equal("$1.99", settings.GetString("nonConsumableProducts_0"));
        f.Dispose();
    }

    [Fact]
    public void A_throwing_handler_stops_neither_the_grant_nor_the_completion_nor_the_other_handlers()
    {
        var f = Launch(new MemorySettingsStore());
        InAppController.InAppSuccessCheck thrower = () => throw new InvalidOperationException("page gone wrong");
        // The event is static and outlives the fixture, so the handler has to be removed in the
        // finally block or it would throw in later tests too.
        InAppController.InAppSuccessCallBack += thrower;
        try
        {
            f.Buy(NoAds);
            Assert.Equal("true", f.Settings.GetString("NoAds"));
            Assert.Equal(StoreLedger.Completed, Assert.Single(f.Ledger(NoAds)).State);
            // The fixture's own handler still heard the success, so one throwing subscriber does
            // not end the round of calls.
            Assert.Equal(1, f.Successes);
            Assert.Equal(1, f.Analytics.Count("purchase"));
        }
        finally
        {
            InAppController.InAppSuccessCallBack -= thrower;
        }
        f.Dispose();
    }

    /// <summary>
    /// The one-time products have indexes 0 to 4, so 5 is the first one past the end; 2 is past the
    /// end of the coin packs.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void An_index_outside_its_list_is_refused_with_a_log_line(int index, bool nonConsumable)
    {
        var f = Launch(new MemorySettingsStore());
        f.Controller.BuyProductID(index, nonConsumable, null);
        // Gives a dialog time to appear, so that finding none means the purchase was refused.
        f.Host.StepSeconds(0.5);
        Assert.Null(f.Store.Dialog);
        Assert.Equal(1, f.LogCount("BuyProductID: FAIL. No product at index " + index));
        Assert.False(f.Controller.IsRestorableProduct(index));
        f.Dispose();
    }

    /// <summary>
    /// Prices are strings because an attribute can't hold a decimal. The last one is
    /// 9,999,999,999,999 hundredths, far beyond a 32-bit integer, and null stands for no sale sent.
    /// </summary>
    [Theory]
    [InlineData("0.99", 99)]
    [InlineData("1.99", 199)]
    [InlineData("19.99", 1999)]
    [InlineData("99999999999.99", null)]
    public void The_sale_is_reported_in_hundredths_and_a_huge_price_sends_nothing_but_still_grants(string price, int? hundredths)
    {
        var settings = new MemorySettingsStore();
        var f = new PurchaseFixture(settings, _folder);
        // Listed before the store starts, which is why the Launch helper is not used here: it
        // would start the store at once.
        f.Store.List(NoAds, "Remove Ads", decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture));
        f.Launch();
        f.Buy(NoAds);
        Assert.Equal("true", settings.GetString("NoAds"));
        Assert.Equal(StoreLedger.Completed, Assert.Single(f.Ledger(NoAds)).State);
        var sales = f.Analytics.Events.Where(e => e.Name == "purchase").ToList();
        if (hundredths is { } value)
        {
            var sale = Assert.Single(sales);
            Assert.Equal(value, sale.Parameters.Single(p => p.Name == "value").Number);
            Assert.Equal("USD", sale.Parameters.Single(p => p.Name == "currency").Text);
            Assert.Equal(NoAds, sale.Parameters.Single(p => p.Name == "transaction_id").Text);
        }
        else Assert.Empty(sales);
        f.Dispose();
    }
}
