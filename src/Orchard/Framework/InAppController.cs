using System.Globalization;
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Platform;
using Orchard.Progress;

namespace Orchard.Framework;

/// <summary>
/// The game's side of the in-app purchase service: registers the catalogue at start-up, saves each product's
/// localized price for the buy buttons, starts purchases, and grants what a bought or restored product gives: every
/// product removes interstitials, the unlock products set the unlock flags (and own every bow, or open every level),
/// a coin pack adds its coins. A grant is saved as one group of writes with its transaction before the purchase is
/// completed, so a purchase the store hands over again (the game died before completing it) grants nothing twice.
/// Buy buttons learn the outcome through <see cref="InAppSuccessCallBack"/> and <see cref="InAppSFailCallBack"/>.
/// </summary>
public partial class InAppController : Behaviour, IStoreListener
{
    public const string ConsumablePriceKey = "consumableProducts_";
    public const string NonConsumablePriceKey = "nonConsumableProducts_";
    public const string IsRestoredKey = "IsRestored";

    /// <summary>Marks a transaction as granted ("InAppGrant_" + transaction id = product id).</summary>
    public const string GrantKeyPrefix = "InAppGrant_";

    public const string RestoredToast = "Restored successfully";

    public delegate void InAppSuccessCheck();
    public delegate void InAppFailCheck();

    /// <summary>Raised when a purchase went through (after it is granted and completed). It does not name the product.</summary>
    public static event InAppSuccessCheck? InAppSuccessCallBack;

    /// <summary>Raised when a purchase failed or was cancelled.</summary>
    public static event InAppFailCheck? InAppSFailCallBack;

    private static InAppController? _instance;

    /// <summary>The controller: found among the loaded objects on first use and kept.</summary>
    public static InAppController? instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = World.Current?.FindObjectOfType<InAppController>();
            return _instance;
        }
        set => _instance = value;
    }

    public string[] ConsumableProducts = [];
    public string[] NonConsumableProducts = [];

    /// <summary>The coins each consumable of <see cref="ConsumableProducts"/> adds (same positions; a missing entry adds none).</summary>
    public int[] ConsumableCoins = [];

    public int UnlockAllLevelsIndex;
    public int LevelsDiscountIndex;
    public int UnlockAllUpgradesIndex;
    public int UpgradesDiscountIndex;

    /// <summary>Every bow number 1 … this one is owned once all upgrades are bought.</summary>
    public int AllBowsCount = 19;

    /// <summary>Set once the service is initialized.</summary>
    public IStoreController? m_StoreController;

    public static IStoreExtensions? m_StoreExtensionProvider;

    public SceneObject? ClickedBuyBtn;
    public string productId = "";

    public static string kProductIDSubscription = "subscription";
    public static string kProductNameAppleSubscription = "com.orchard.archer.subscription.store1";
    public static string kProductNameGooglePlaySubscription = "com.orchard.archer.subscription.store2";

    private bool _restoring;
    private bool _granting;
    private int _saleDuringGrant = -1;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnStart()
    {
        if (m_StoreController == null) InitializePurchasing();
    }

    public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        if (NonConsumableProducts.Length < 2) Log.Error("--- The catalogue needs at least two one-time products; it has " + NonConsumableProducts.Length);
        var catalogue = new List<ProductDefinition>();
        foreach (string id in ConsumableProducts) catalogue.Add(new ProductDefinition(id, ProductType.Consumable));
        foreach (string id in NonConsumableProducts) catalogue.Add(new ProductDefinition(id, ProductType.NonConsumable));
        if (World.Services.Get<IPurchaseStore>() is not { } store)
        {
            OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        store.Initialize(catalogue, this);
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        Log.Info("--- OnInitialized");
        Log.Info("products=" + string.Join(", ", controller.Products));
        RestorePurchases();
        SavePrices(ConsumableProducts, ConsumablePriceKey);
        SavePrices(NonConsumableProducts, NonConsumablePriceKey);
    }

    private void SavePrices(string[] ids, string prefix)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            if (m_StoreController?.WithId(ids[i]) is not { } product) continue;
            ProductMetadata m = product.Metadata;
            World.Settings.SetString(prefix + i.ToString(CultureInfo.InvariantCulture), m.LocalizedPriceString);
            Log.Info("price of product=" + m.LocalizedTitle + " " + m.IsoCurrencyCode + " " + m.LocalizedPrice.ToString(CultureInfo.InvariantCulture) + " " + m.LocalizedPriceString);
        }
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        Log.Info("OnInitializeFailed InitializationFailureReason:" + error);

    public void RestorePurchases()
    {
        if (m_StoreExtensionProvider is not { } extensions) return;
        extensions.RestoreTransactions(ok =>
        {
            if (!ok) return;
            Log.Info("--- OnInitialized RestoreProducts");
            for (int i = 0; i < NonConsumableProducts.Length; i++)
            {
                string id = NonConsumableProducts[i];
                if (m_StoreController?.WithId(id) is not { HasReceipt: true }) continue;
                Log.Info("Restored id is=" + id);
                if (!World.Settings.HasKey(IsRestoredKey))
                {
                    Guarded("the restore toast", () => AdManager.instance?.ShowToast(RestoredToast));
                    World.Settings.SetString(IsRestoredKey, "true");
                }
                _restoring = true;
                try
                {
                    using (World.Settings.Group()) Grant(id, ProductType.NonConsumable);
                }
                finally
                {
                    _restoring = false;
                }
            }
        });
    }

    /// <summary>Starts buying product <paramref name="InAppIndex"/> of its list for the button <paramref name="BuyBtn"/>.</summary>
    public void BuyProductID(int InAppIndex, bool IsNonConsumable, SceneObject? BuyBtn)
    {
        Log.Info("--------- BuyProductID");
        string[] list = IsNonConsumable ? NonConsumableProducts : ConsumableProducts;
        if (InAppIndex < 0 || InAppIndex >= list.Length)
        {
            Log.Warning("BuyProductID: FAIL. No product at index " + InAppIndex + " of the " + (IsNonConsumable ? "non-consumable" : "consumable") + " list (" + list.Length + " products)");
            return;
        }
        ClickedBuyBtn = BuyBtn;
        productId = list[InAppIndex];
        BuyProductID(productId);
    }

    public void BuyProductID(string InAppID)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        StoreProduct? product = m_StoreController!.WithId(InAppID);
        if (product is not { AvailableToPurchase: true })
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.Id));
        m_StoreController.InitiatePurchase(product);
    }

    public void BuySubscription() => BuyProductID(kProductIDSubscription);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Log.Info("------------------ process purchase");
        StoreProduct product = args.PurchasedProduct;
        string grantKey = GrantKeyPrefix + args.TransactionId;
        if (World.Settings.HasKey(grantKey))
        {
            // Granted before the game died (or handed over twice): complete it, give nothing again.
            Log.Info("------ Purchase " + args.TransactionId + " of " + product.Id + " was granted already; completing it");
            Guarded("the completion", () => m_StoreController?.ConfirmPendingPurchase(product));
            return PurchaseProcessingResult.Complete;
        }

        _saleDuringGrant = -1;
        _granting = true;
        try
        {
            using (World.Settings.Group())
            {
                Grant(product.Id, product.Definition.Type);
                World.Settings.SetString(grantKey, product.Id);
            }
        }
        catch (SettingsWriteException e)
        {
            // Not saved, so not completed: the store hands it over again.
            Log.Error("------ The grant of " + product.Id + " could not be saved (" + e.Message + "); the purchase stays open");
            return PurchaseProcessingResult.Pending;
        }
        finally
        {
            _granting = false;
        }

        Guarded("the completion", () => m_StoreController?.ConfirmPendingPurchase(product));
        Raise(InAppSuccessCallBack?.GetInvocationList(), "InAppSuccessCallBack");
        int sale = _saleDuringGrant;
        _saleDuringGrant = -1;
        if (sale >= 0) Guarded("the sale report", () => PurchaseSucceessFirebase(m_StoreController?.WithId(NonConsumableProducts[sale]) ?? product));
        int coins = CoinsOf(product.Id);
        if (coins > 0) Guarded("the coins pop-up", () => CoinsAddedPopUp.instance?.Open(coins, RewardDescType.Other));
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>What <paramref name="id"/> gives, written into the open group of the caller.</summary>
    private void Grant(string id, ProductType type)
    {
        if (CallbacksController.instance is { } callbacks) callbacks.InAppCallBacks(id);
        else World.Settings.SetString(CallbacksController.NoAdsKey, "true");
        checkUnlockAllPurchase(id);
        int coins = type == ProductType.Consumable ? CoinsOf(id) : 0;
        if (coins > 0)
        {
            GameData.AddTotalMoney(coins);
            Log.Info("------ " + coins + " coins added for " + id);
        }
    }

    private int CoinsOf(string id)
    {
        int i = Array.IndexOf(ConsumableProducts, id);
        return i >= 0 && i < ConsumableCoins.Length ? Math.Max(0, ConsumableCoins[i]) : 0;
    }

    private string? At(int index) => index >= 0 && index < NonConsumableProducts.Length ? NonConsumableProducts[index] : null;

    public void checkUnlockAllPurchase(string productId)
    {
        if (productId == At(UnlockAllUpgradesIndex) || productId == At(UpgradesDiscountIndex))
        {
            AdManager.UpgradeUnlocked = 1;
            for (int n = 1; n <= AllBowsCount; n++) World.Settings.SetString("bowUnlocked" + n.ToString(CultureInfo.InvariantCulture), "true");
        }
        if (productId == At(UnlockAllLevelsIndex) || productId == At(LevelsDiscountIndex)) AdManager.LevelsUnlocked = 1;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason)
    {
        ArgumentNullException.ThrowIfNull(product);
        Guarded("the failure report", () => FirebaseManager.instance?.PurchaseFail());
        Raise(InAppSFailCallBack?.GetInvocationList(), "InAppSFailCallBack");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.StoreSpecificId, failureReason));
    }

    public bool IsRestorableProduct(int Index) =>
        At(Index) is { } id && m_StoreController?.WithId(id) is { HasReceipt: true };

    /// <summary>The sale report of one-time product <paramref name="index"/> (0 or 1); a restore reports nothing, a purchase reports after its completion.</summary>
    public void callIAPFirebaseEvent(int index)
    {
        if (At(index) is not { } id)
        {
            Log.Warning("------ No sale report: no one-time product at index " + index);
            return;
        }
        if (_restoring) return;
        if (_granting)
        {
            _saleDuringGrant = index;
            return;
        }
        PurchaseSucceessFirebase(m_StoreController?.WithId(id));
    }

    public void PurchaseSucceessFirebase(StoreProduct? IAPProduct)
    {
        if (IAPProduct == null) return;
        ProductMetadata m = IAPProduct.Metadata;
        FirebaseManager.instance?.LogPurchaseEvent(m.LocalizedPrice, m.IsoCurrencyCode, IAPProduct.Id);
    }

    private void Raise(Delegate[]? handlers, string name)
    {
        if (handlers == null) return;
        foreach (Delegate handler in handlers) Guarded(name, () => handler.DynamicInvoke());
    }

    private void Guarded(string what, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Error("------ " + what + " failed: " + (e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e));
        }
    }

    /// <summary>Forgets the buttons' handlers (a new run of the game).</summary>
    public static void ResetEvents()
    {
        InAppSuccessCallBack = null;
        InAppSFailCallBack = null;
        m_StoreExtensionProvider = null;
    }
}
