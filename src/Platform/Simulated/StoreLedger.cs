using Orchard.Engine.Storage;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The simulated store's own record of the account's purchases, in a small database of its own beside (never inside)
/// the game's settings: every transaction with its product and state. Wiping the game's data leaves it, so owned
/// products come back by a restore. A null path keeps the record in memory for the run.
/// </summary>
public sealed class StoreLedger : IDisposable
{
    /// <summary>The ledger's file name in the data folder.</summary>
    public const string FileName = "store-ledger.db";

    /// <summary>The payment has not settled yet.</summary>
    public const string Pending = "pending";

    /// <summary>Paid and handed to the game, which has not completed it yet.</summary>
    public const string Purchased = "purchased";

    /// <summary>Paid and completed by the game: consumed, or owned for good.</summary>
    public const string Completed = "completed";

    /// <summary>The payment failed.</summary>
    public const string Failed = "failed";

    private readonly object _gate = new();
    private readonly SqliteDatabase _db;
    private readonly SqliteStatement _select;
    private readonly SqliteStatement _insert;
    private readonly SqliteStatement _update;

    public StoreLedger(string? path)
    {
        string source = path ?? ":memory:";
        if (path != null) Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _db = SqliteDatabase.Open(source, SqliteOpenMode.ReadWriteCreate);
        try
        {
            _db.Execute("CREATE TABLE IF NOT EXISTS transactions (id TEXT PRIMARY KEY, product TEXT NOT NULL, consumable INTEGER NOT NULL, state TEXT NOT NULL, seq INTEGER NOT NULL)");
            _select = _db.Prepare("SELECT id, product, consumable, state FROM transactions ORDER BY seq");
            // Parameters by position: 1 the id, 2 the product, 3 whether it is consumed, 4 the state.
            _insert = _db.Prepare("INSERT INTO transactions (id, product, consumable, state, seq) VALUES (?1, ?2, ?3, ?4, (SELECT COALESCE(MAX(seq), 0) + 1 FROM transactions))");
            _update = _db.Prepare("UPDATE transactions SET state = ?2 WHERE id = ?1");
        }
        catch
        {
            _db.Dispose();
            throw;
        }
    }

    /// <summary>One transaction of the account.</summary>
    public sealed record Entry(string Id, string Product, bool Consumable, string State);

    /// <summary>Every transaction, oldest first.</summary>
    public IReadOnlyList<Entry> Entries
    {
        get
        {
            lock (_gate)
            {
                var list = new List<Entry>();
                try
                {
                    while (_select.Step()) list.Add(new Entry(_select.Text(0), _select.Text(1), _select.Int64(2) != 0, _select.Text(3)));
                }
                finally
                {
                    _select.Reset();
                }
                return list;
            }
        }
    }

    /// <summary>Records a new transaction.</summary>
    public void Add(string id, string product, bool consumable, string state)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(state);
        lock (_gate)
        {
            _insert.Bind(1, id);
            _insert.Bind(2, product);
            _insert.Bind(3, consumable ? 1 : 0);
            _insert.Bind(4, state);
            _insert.Run();
        }
    }

    public void SetState(string id, string state)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(state);
        lock (_gate)
        {
            _update.Bind(1, id);
            _update.Bind(2, state);
            _update.Run();
        }
    }

    /// <summary>The transaction that makes <paramref name="product"/> owned (a one-time product paid for), or null.</summary>
    public Entry? Ownership(string product) =>
        Entries.FirstOrDefault(e => e.Product == product && !e.Consumable && e.State is Purchased or Completed);

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
