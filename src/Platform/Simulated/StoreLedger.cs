using Microsoft.Data.Sqlite;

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

    private readonly SqliteConnection _db;

    public StoreLedger(string? path)
    {
        string source = path ?? ":memory:";
        if (path != null) Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        _db.Open();
        Run("CREATE TABLE IF NOT EXISTS transactions (id TEXT PRIMARY KEY, product TEXT NOT NULL, consumable INTEGER NOT NULL, state TEXT NOT NULL, seq INTEGER NOT NULL)");
    }

    /// <summary>One transaction of the account.</summary>
    public sealed record Entry(string Id, string Product, bool Consumable, string State);

    /// <summary>Every transaction, oldest first.</summary>
    public IReadOnlyList<Entry> Entries
    {
        get
        {
            using SqliteCommand cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT id, product, consumable, state FROM transactions ORDER BY seq";
            using SqliteDataReader r = cmd.ExecuteReader();
            var list = new List<Entry>();
            while (r.Read()) list.Add(new Entry(r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, r.GetString(3)));
            return list;
        }
    }

    /// <summary>Records a new transaction.</summary>
    public void Add(string id, string product, bool consumable, string state) =>
        Run("INSERT INTO transactions (id, product, consumable, state, seq) VALUES ($id, $p, $c, $s, (SELECT COALESCE(MAX(seq), 0) + 1 FROM transactions))",
            ("$id", id), ("$p", product), ("$c", consumable ? 1 : 0), ("$s", state));

    public void SetState(string id, string state) => Run("UPDATE transactions SET state = $s WHERE id = $id", ("$id", id), ("$s", state));

    /// <summary>The transaction that makes <paramref name="product"/> owned (a one-time product paid for), or null.</summary>
    public Entry? Ownership(string product) =>
        Entries.FirstOrDefault(e => e.Product == product && !e.Consumable && e.State is Purchased or Completed);

    private void Run(string sql, params (string Name, object Value)[] args)
    {
        using SqliteCommand cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _db.Dispose();
}
