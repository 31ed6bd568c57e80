using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Platform;
using Orchard.Platform.Simulated;

namespace Orchard.Tests.Framework;

/// <summary>Every analytics event sent, with its parameters.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = new();
    public string PurchaseEventName => "purchase";
    public string PriceParameterName => "value";
    public string CurrencyParameterName => "currency";
    public string TransactionIdParameterName => "transaction_id";
    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void LogEvent(string name) => Events.Add((name, []));
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters));
    public int Count(string name) => Events.Count(e => e.Name == name);
}

/// <summary>
/// One launch of the purchase side: the simulated store (its ledger in a folder that outlives the launch), the
/// callbacks controller, analytics, the purchase controller with a five-product catalogue and two coin packs, and a
/// buy button for every product. A later launch on the same settings and folder is another fixture.
/// </summary>
internal sealed class PurchaseFixture : IDisposable
{
    public const string NoAds = "p.noads", Bows = "p.bows", BowsSale = "p.bows.sale", Levels = "p.levels", LevelsSale = "p.levels.sale";
    public const string SmallCoins = "p.coins.small", BigCoins = "p.coins.big";
    public static readonly string[] OneTime = [NoAds, Bows, BowsSale, Levels, LevelsSale];

    public PurchaseFixture(ISettingsStore settings, string folder, params string[] knobs)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(3, settings) { FrameTime = 1.0 / 30.0 };
        Knobs = new SimKnobs();
        SimAdKnobs.Declare(Knobs);
        SimulatedStore.DeclareKnobs(Knobs);
        foreach (string pair in (string[])["store.latency=0.2", "store.processing.seconds=0.3", .. knobs])
        {
            if (!Knobs.TrySet(pair, requireDeclared: true, out string error)) throw new ArgumentException(error);
        }
        World.Services.Set<IAnalytics>(Analytics);
        Store = SimulatedStore.Install(World, Knobs, folder);
        Store.List(Bows, "Unlock All Bows", 3.99m);
        Store.List(NoAds, "Remove Ads", 1.99m);

        SceneObject ads = World.CreateObject("AdManager");
        ads.SetActive(false);
        AdManager.instance = ads.AddComponent<AdManager>();

        SceneObject root = World.CreateObject("Framework");
        root.AddComponent<CallbacksController>();
        root.AddComponent<FirebaseManager>();
        Controller = root.AddComponent(new InAppController
        {
            NonConsumableProducts = OneTime,
            UnlockAllUpgradesIndex = 1,
            UpgradesDiscountIndex = 2,
            UnlockAllLevelsIndex = 3,
            LevelsDiscountIndex = 4,
            ConsumableProducts = [SmallCoins, BigCoins],
            ConsumableCoins = [500, 3000],
            AllBowsCount = 19,
        });
        for (int i = 0; i < OneTime.Length; i++) Buttons[OneTime[i]] = Button(OneTime[i], i, InAppCategory.NonConsumable);
        Buttons[SmallCoins] = Button(SmallCoins, 0, InAppCategory.Consumable);
        Buttons[BigCoins] = Button(BigCoins, 1, InAppCategory.Consumable);
        InAppController.InAppSuccessCallBack += () => Successes++;
        InAppController.InAppSFailCallBack += () => Failures++;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SimKnobs Knobs { get; }
    public SimulatedStore Store { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public InAppController Controller { get; }
    public Dictionary<string, BuyItem> Buttons { get; } = new();
    public int Successes { get; private set; }
    public int Failures { get; private set; }
    public ISettingsStore Settings => World.Settings;

    private BuyItem Button(string product, int index, InAppCategory category)
    {
        UiButton button = UiFactory.CreateButton(World.CreateObject("Canvas-" + product).Transform, "Buy", Color.White, "price");
        return button.Object.AddComponent(new BuyItem { Index = index, inAppCategory = category });
    }

    /// <summary>Steps until the store has started (or failed to) and the restore has answered.</summary>
    public void Launch() => Host.StepSeconds(1.0);

    /// <summary>Clicks the product's button, and answers the payment sheet with Buy or Cancel when one opens.</summary>
    public void Buy(string product, bool? answer = true)
    {
        Buttons[product].BuyClicked(Buttons[product].Index);
        Host.StepFrames(2);
        if (answer is { } buy && Store.Dialog != null)
        {
            Assert.True(Host.TapControl(buy ? StoreDialogPage.BuyPath : StoreDialogPage.CancelPath));
        }
        Host.StepSeconds(1.0);
    }

    /// <summary>Turns the product's button off and on again, so it refreshes its price and state.</summary>
    public BuyItem Refresh(string product)
    {
        BuyItem button = Buttons[product];
        button.Object.SetActive(false);
        button.Object.SetActive(true);
        return button;
    }

    public int LogCount(string text) => Host.LogLines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public IReadOnlyList<StoreLedger.Entry> Ledger(string product) => Store.Ledger.Entries.Where(e => e.Product == product).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Store.Dispose();
        GameStatics.Reset();
    }
}
