using Orchard.Desktop.Tests.Smoke;
using Orchard.Platform.Simulated;

namespace Orchard.Desktop.Tests.Storage;

/// <summary>
/// The simulated store's ledger written by an earlier build (Fixtures/store-ledger.db) reads back as it was, in
/// order, and takes new transactions after the old ones.
/// </summary>
public class EarlierLedgerFileTests
{
    [Fact]
    public void An_earlier_ledger_reads_back_in_order_and_new_transactions_follow_the_old_ones()
    {
        using var data = new TempDataDir();
        string file = Path.Combine(data.Path, StoreLedger.FileName);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "store-ledger.db"), file);

        using (var ledger = new StoreLedger(file))
        {
            Assert.Equal(
            [
                new StoreLedger.Entry("t1", "remove_ads", false, StoreLedger.Completed),
                new StoreLedger.Entry("t2", "coins_500", true, StoreLedger.Purchased),
                new StoreLedger.Entry("t3", "coins_500", true, StoreLedger.Failed),
            ], ledger.Entries);
            Assert.Equal("t1", ledger.Ownership("remove_ads")?.Id);
            Assert.Null(ledger.Ownership("coins_500"));

            // Values that look like SQL are stored as they are.
            ledger.Add("t4'; DELETE FROM transactions; --", "coins_500", true, StoreLedger.Pending);
            ledger.SetState("t2", StoreLedger.Completed);
        }

        using var reopened = new StoreLedger(file);
        Assert.Equal(["t1", "t2", "t3", "t4'; DELETE FROM transactions; --"], reopened.Entries.Select(e => e.Id));
        Assert.Equal(StoreLedger.Completed, reopened.Entries[1].State);
        Assert.Equal(StoreLedger.Pending, reopened.Entries[3].State);
    }
}
