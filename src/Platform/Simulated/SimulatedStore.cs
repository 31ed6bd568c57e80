/*
 * Runs purchases as states in the ledger: Purchased waits for the game, Pending waits for
 * settlement, Completed and Failed are final. Initialize builds the products and resumes open
 * entries; InitiatePurchase leads through Ask and Pay to Deliver, and the game's answer or a later
 * ConfirmPendingPurchase leads to Complete. Delays go through After, whose timers run in
 * AfterInput, so nothing delayed proceeds unless the world keeps calling that. Purchase results
 * are posted to the main thread, while the initialisation answers come straight from the timer.
 * The ledger is written before the game is told.
 */
using System.Globalization;
using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The desktop's in-app purchase service: it lists the game's products with the titles and prices of its listing,
/// asks the player in a payment sheet over the paused game, keeps the account's purchases in its own ledger
/// (<see cref="StoreLedger"/>) and hands every answer to the game on the main thread. A paid purchase that the game
/// did not complete (it died first) is handed over again at the next start. The <c>store.*</c> knobs steer it.
/// </summary>
public sealed class SimulatedStore : IPurchaseStore, IStoreController, IStoreExtensions, IWorldSystem, IDisposable
{
    public const string InitKnob = "store.init";
    public const string LatencyKnob = "store.latency";
    public const string ProcessingKnob = "store.processing.seconds";
    public const string DeclineKnob = "store.declined";
    public const string PendingKnob = "store.pending";
    public const string PendingResultKnob = "store.pending.result";
    public const string KillKnob = "store.kill";
    public const string OwnedKnob = "store.owned";
    public const string UnavailableKnob = "store.unavailable";
    public const string CurrencyKnob = "store.currency";

    private readonly World _world;
    private readonly SimKnobs _knobs;
    private readonly List<(double Due, Action Work)> _timers = new();
    private readonly List<Action> _due = new();
    private readonly Dictionary<string, (string Title, decimal Price)> _listing = new(StringComparer.Ordinal);
    private readonly List<StoreProduct> _products = new();
    private IStoreListener? _listener;
    private bool _initialized;
    /// <summary>
    /// Held from the opening of the sheet until cancel or Pay, the processing delay included. A
    /// pending payment no longer holds it, so another purchase can start meanwhile.
    /// </summary>
    private StoreProduct? _inFlight;
    private long _nextTransaction;
    private bool _killed;
    private readonly GameRandom _random;

    public SimulatedStore(World world, SimKnobs knobs, string? ledgerPath)
    {
        _world = world;
        _knobs = knobs;
        Ledger = new StoreLedger(ledgerPath);
        // Numbering goes on from the entries already there: with three in the ledger, the next id
        // begins with sim-0004-.
        _nextTransaction = Ledger.Entries.Count;
        // Its own numbers: the store never changes the game's random sequence.
        _random = new GameRandom(world.Random.Seed ^ 0x5703_E1ED_6E40_0001UL);
    }

    /// <summary>The account's record of purchases.</summary>
    public StoreLedger Ledger { get; }

    /// <summary>The payment sheet on screen, or null.</summary>
    public StoreDialogPage? Dialog { get; private set; }

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>Declares the knobs the store reads.</summary>
    public static void DeclareKnobs(SimKnobs knobs)
    {
        knobs.Declare(InitKnob, "ok", "fail: the store cannot start this launch (as offline)");
        knobs.Declare(LatencyKnob, "0.5", "seconds the store takes to start and to restore");
        knobs.Declare(ProcessingKnob, "0.8", "seconds the payment sheet shows \"Processing…\"");
        knobs.Declare(DeclineKnob, "false", "true: the payment is declined after Buy");
        knobs.Declare(PendingKnob, "0", "seconds a payment stays pending after Buy before it settles (0: it settles at once)");
        knobs.Declare(PendingResultKnob, "complete", "how a pending payment settles: complete or fail");
        knobs.Declare(KillKnob, "false", "true: the game dies after granting a purchase, before completing it");
        knobs.Declare(OwnedKnob, "", "products (comma-separated ids) the account already owns");
        knobs.Declare(UnavailableKnob, "", "products (comma-separated ids) the store does not sell now");
        knobs.Declare(CurrencyKnob, "USD", "the account's currency (USD, EUR, GBP or another ISO code)");
    }

    /// <summary>Makes the store for <paramref name="world"/> and registers it as its <see cref="IPurchaseStore"/>.</summary>
    public static SimulatedStore Install(World world, SimKnobs knobs, string? dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(knobs);
        DeclareKnobs(knobs);
        var store = new SimulatedStore(world, knobs, dataDirectory == null ? null : Path.Combine(dataDirectory, StoreLedger.FileName));
        world.AddSystem(store);
        world.Services.Set<IPurchaseStore>(store);
        world.Services.Set(store);
        return store;
    }

    /// <summary>Sets the title and price the store shows for <paramref name="productId"/>.</summary>
    public void List(string productId, string title, decimal price) => _listing[productId] = (title, price);

    private bool IsOffline => _knobs.GetBool(SimAdKnobs.Offline, false) || _world.Application.Network.IsForcedOffline;

    private static HashSet<string> IdSet(string text) =>
        new(text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);

    private void Log(string line) => _world.Log.Info("[sim store] " + line);

    public void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(products);
        // Kept before the delay starts, so a purchase tried during start-up has a listener to
        // receive PurchasingUnavailable.
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        After(_knobs.GetDouble(LatencyKnob, 0.5), () =>
        {
            if (IsOffline || _knobs.GetString(InitKnob, "ok") == "fail")
            {
                Log("initialisation failed");
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                return;
            }
            foreach (string owned in IdSet(_knobs.GetString(OwnedKnob)))
            {
                // Only non-consumables in the game's list are taken, and an id with an ownership
                // entry is passed over, so the same knob at the next start adds no duplicate. This
                // comes before MakeProduct, whose receipts are read from the ledger.
                if (products.Any(p => p.Id == owned && p.Type == ProductType.NonConsumable) && Ledger.Ownership(owned) == null)
                    Ledger.Add(NewTransactionId(), owned, false, StoreLedger.Completed);
            }
            _products.Clear();
            foreach (ProductDefinition d in products) _products.Add(MakeProduct(d));
            _initialized = true;
            Log("initialised with " + _products.Count + " products");
            listener.OnInitialized(this, this);
            // Paid purchases the game never completed (it died first) come again, oldest first.
            foreach (StoreLedger.Entry e in Ledger.Entries.Where(e => e.State == StoreLedger.Purchased).ToList())
            {
                // OnInitialized has returned by now, so the game holds its products before the
                // first purchase arrives. A product missing from the list is skipped and its entry
                // stays Purchased for another start.
                if (WithId(e.Product) is { } product) Deliver(product, e.Id, redelivered: true);
            }
            foreach (StoreLedger.Entry e in Ledger.Entries.Where(e => e.State == StoreLedger.Pending).ToList())
            {
                // The wait starts afresh with the knob's present value: a payment that had 10 of
                // its 30 seconds left waits 30 again.
                if (WithId(e.Product) is { } product) SettleLater(product, e.Id);
            }
        });
    }

    private StoreProduct MakeProduct(ProductDefinition d)
    {
        (string title, decimal price) = _listing.TryGetValue(d.Id, out var listed) ? listed : (d.Id, 0.99m);
        string currency = _knobs.GetString(CurrencyKnob, "USD").Trim().ToUpperInvariant();
        var product = new StoreProduct(d, "sim." + d.Id, new ProductMetadata(title, PriceText(price, currency), currency, price))
        {
            // Fixed when the product is made; a later change of the knob shows after the next
            // Initialize.
            AvailableToPurchase = !IdSet(_knobs.GetString(UnavailableKnob)).Contains(d.Id),
        };
        RefreshReceipt(product);
        return product;
    }

    // Written out rather than taken from a named culture: the desktop game runs without the system's culture data.
    private static readonly NumberFormatInfo DecimalComma = new() { NumberDecimalSeparator = ",", NumberGroupSeparator = "." };

    /// <summary>A price as the store's country writes it: "$1.99", "1,99 €", "£1.99".</summary>
    public static string PriceText(decimal price, string currency) => currency switch
    {
        "USD" => "$" + price.ToString("0.00", CultureInfo.InvariantCulture),
        "GBP" => "£" + price.ToString("0.00", CultureInfo.InvariantCulture),
        "EUR" => price.ToString("0.00", DecimalComma) + " €",
        _ => price.ToString("0.00", CultureInfo.InvariantCulture) + " " + currency,
    };

    private void RefreshReceipt(StoreProduct product)
    {
        // A purchase awaiting completion wins over plain ownership, and the newest entry wins
        // among several. A consumable therefore has a receipt while Purchased and none once
        // Completed, whereas an owned non-consumable keeps one.
        StoreLedger.Entry? open = Ledger.Entries.LastOrDefault(e => e.Product == product.Id && e.State == StoreLedger.Purchased);
        StoreLedger.Entry? owned = product.Definition.Type == ProductType.NonConsumable ? Ledger.Ownership(product.Id) : null;
        StoreLedger.Entry? receipt = open ?? owned;
        product.HasReceipt = receipt != null;
        product.TransactionId = receipt?.Id;
    }

    private string NewTransactionId() => "sim-" + (++_nextTransaction).ToString("D4", CultureInfo.InvariantCulture) + "-" + _random.Range(1000, 10000).ToString(CultureInfo.InvariantCulture);

    public StoreProduct? WithId(string id) => _products.FirstOrDefault(p => p.Id == id);

    public void InitiatePurchase(string productId)
    {
        // Before initialisation the product list is empty, so a request by id ends in the log line
        // below, with no failure callback.
        if (WithId(productId) is { } product) InitiatePurchase(product);
        else Log("no product " + productId);
    }

    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        IStoreListener? listener = _listener;
        if (listener == null) return;
        // The first matching condition gives the reason. A non-consumable that is already owned,
        // asked for while another sheet is open, fails with ExistingPurchasePending and not
        // DuplicateTransaction. Consumables skip the ownership test and can be bought again.
        if (!_initialized) Fail(product, PurchaseFailureReason.PurchasingUnavailable);
        else if (!product.AvailableToPurchase) Fail(product, PurchaseFailureReason.ProductUnavailable);
        else if (_inFlight != null) Fail(product, PurchaseFailureReason.ExistingPurchasePending);
        else if (product.Definition.Type == ProductType.NonConsumable && Ledger.Ownership(product.Id) != null)
        {
            Log(product.Id + " is owned already");
            Fail(product, PurchaseFailureReason.DuplicateTransaction);
        }
        else Ask(product);
    }

    private void Ask(StoreProduct product)
    {
        _inFlight = product;
        var dialog = new StoreDialogPage(product.Metadata.LocalizedTitle, product.Metadata.LocalizedPriceString);
        Dialog = dialog;
        dialog.Cancelled = () =>
        {
            Dialog = null;
            // Freed before Fail posts its message, so the game's failure handler can start a new
            // purchase.
            _inFlight = null;
            Log("the player cancelled " + product.Id);
            Fail(product, PurchaseFailureReason.UserCancelled);
        };
        // The sheet and _inFlight stay in place for the processing time, so a second purchase is
        // still turned away after Buy is pressed.
        dialog.Bought = () => After(_knobs.GetDouble(ProcessingKnob, 0.8), () => Pay(product, dialog));
        _world.Overlays.Open(dialog);
        Log("asks: " + dialog.Question);
    }

    private void Pay(StoreProduct product, StoreDialogPage dialog)
    {
        Dialog = null;
        dialog.Close();
        _inFlight = null;
        bool consumable = product.Definition.Type == ProductType.Consumable;
        if (_knobs.GetBool(DeclineKnob, false))
        {
            // A declined payment is recorded too, and so uses up a number of the sequence.
            string declined = NewTransactionId();
            Ledger.Add(declined, product.Id, consumable, StoreLedger.Failed);
            Log("payment declined for " + product.Id);
            Fail(product, PurchaseFailureReason.PaymentDeclined);
            return;
        }
        string id = NewTransactionId();
        if (_knobs.GetDouble(PendingKnob, 0) > 0)
        {
            Ledger.Add(id, product.Id, consumable, StoreLedger.Pending);
            Log("payment pending for " + product.Id + " (" + id + ")");
            SettleLater(product, id);
            return;
        }
        // Recorded before delivery: if the game ends before it answers, the entry is still
        // Purchased and Initialize delivers it again.
        Ledger.Add(id, product.Id, consumable, StoreLedger.Purchased);
        Deliver(product, id, redelivered: false);
    }

    /// <summary>
    /// The delay is read when the wait begins and the result when it ends, so the outcome can still
    /// be changed in between.
    /// </summary>
    private void SettleLater(StoreProduct product, string id) => After(_knobs.GetDouble(PendingKnob, 0), () =>
    {
        if (_knobs.GetString(PendingResultKnob, "complete") == "fail")
        {
            Ledger.SetState(id, StoreLedger.Failed);
            Log("pending payment failed for " + product.Id + " (" + id + ")");
            Fail(product, PurchaseFailureReason.PaymentDeclined);
            return;
        }
        Ledger.SetState(id, StoreLedger.Purchased);
        Log("pending payment settled for " + product.Id + " (" + id + ")");
        Deliver(product, id, redelivered: false);
    });

    private void Deliver(StoreProduct product, string id, bool redelivered)
    {
        RefreshReceipt(product);
        // RefreshReceipt picks the newest open entry, which need not be this one. With entries 3
        // and 5 of one product both open, delivering 3 would otherwise show the id of 5.
        product.TransactionId = id;
        _world.MainThread.Post(() =>
        {
            Log((redelivered ? "delivers again " : "delivers ") + product.Id + " (" + id + ")");
            PurchaseProcessingResult result = _listener!.ProcessPurchase(new PurchaseEventArgs(product, id));
            // Any other answer leaves the entry Purchased until ConfirmPendingPurchase is called
            // or the next start delivers it again.
            if (result == PurchaseProcessingResult.Complete) Complete(product, id);
        });
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // Takes the newest open entry of the product: with entries 3 and 5 open, one call
        // completes 5 and the next call 3. With none open it does nothing.
        StoreLedger.Entry? open = Ledger.Entries.LastOrDefault(e => e.Product == product.Id && e.State == StoreLedger.Purchased);
        if (open != null) Complete(product, open.Id);
    }

    private void Complete(StoreProduct product, string id)
    {
        if (_killed) return;
        StoreLedger.Entry? entry = Ledger.Entries.FirstOrDefault(e => e.Id == id);
        // An id completes once: an unknown id, or an entry in any state other than Purchased,
        // stops here.
        if (entry is not { State: StoreLedger.Purchased }) return;
        if (_knobs.GetBool(KillKnob, false))
        {
            // The game dies here: the grant is saved, the completion never reaches the store.
            Log("the game is killed before completing " + product.Id + " (" + id + ")");
            // Once: the next launch (a restart with the same knobs) lives.
            _knobs.Set(KillKnob, "false");
            // Blocks every later Complete of this instance, so other open purchases also stay
            // Purchased while the game is still shutting down.
            _killed = true;
            Killed?.Invoke();
            _world.Application.Quit();
            return;
        }
        // The state changes first because RefreshReceipt reads it; the other way round, a used-up
        // consumable would keep its receipt.
        Ledger.SetState(id, StoreLedger.Completed);
        RefreshReceipt(product);
        Log("completed " + product.Id + " (" + id + ")");
    }

    /// <summary>Raised when the kill knob ended the game between a grant and its completion.</summary>
    public event Action? Killed;

    private void Fail(StoreProduct product, PurchaseFailureReason reason)
    {
        // The listener is taken now and called from the post, so InitiatePurchase returns before
        // the game hears of the failure.
        IStoreListener? listener = _listener;
        _world.MainThread.Post(() => listener?.OnPurchaseFailed(product, reason));
    }

    public void RestoreTransactions(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Half the start-up latency, 0.25 seconds at the default of 0.5. Receipts are refreshed
        // from the ledger even when the answer will be false, and no purchase is delivered from
        // here.
        After(_knobs.GetDouble(LatencyKnob, 0.5) / 2, () =>
        {
            bool ok = _initialized && !IsOffline;
            foreach (StoreProduct p in _products) RefreshReceipt(p);
            Log(ok ? "restore done" : "restore failed");
            _world.MainThread.Post(() => done(ok));
        });
    }

    /// <summary>
    /// Negative delays count as zero, and even a zero delay waits for a pass of AfterInput.
    /// </summary>
    private void After(double seconds, Action work) => _timers.Add((_world.Time.RealtimeSinceStartup + Math.Max(0, seconds), work));

    void IWorldSystem.AfterInput()
    {
        if (_timers.Count == 0) return;
        // The small margin lets a timer count as due when rounding puts its time a hair after the
        // clock.
        double now = _world.Time.RealtimeSinceStartup + 1e-9;
        // Looked through every frame while a reply is pending: no query or closure, and a list made once.
        int kept = 0;
        // Kept timers slide to the front in their order while due ones are collected. With due
        // times 1, 3 and 2 and the clock at 2, the first and third are collected, the 3 moves to
        // index 0, and RemoveRange(1, 2) drops the rest.
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due <= now) _due.Add(_timers[i].Work);
            else _timers[kept++] = _timers[i];
        }
        if (_due.Count == 0) return;
        _timers.RemoveRange(kept, _timers.Count - kept);
        // Work can add timers, as a pending payment does through SettleLater, so both lists are
        // settled before any of it runs. A timer added now waits for a later pass.
        Action[] due = _due.ToArray();
        _due.Clear();
        foreach (Action work in due)
        {
            // Caught for each item, so one failing listener or ledger write does not keep the
            // other due work from running.
            try
            {
                work();
            }
            catch (Exception e)
            {
                _world.Log.Error($"Simulated store: {e}");
            }
        }
    }

    void IWorldSystem.Shutdown() => Dispose();

    public void Dispose() => Ledger.Dispose();
}
