namespace Orchard.Platform;

/// <summary>How a product is sold: used up when bought, or owned for good (and restorable).</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>The game's answer to a delivered purchase: finished with it, or still working (it completes it later).</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>A product the game registers: its identifier and how it is sold.</summary>
public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>What the store tells about a product: its localized title and price.</summary>
public sealed record ProductMetadata(string LocalizedTitle, string LocalizedPriceString, string IsoCurrencyCode, decimal LocalizedPrice);

/// <summary>
/// A product as the store sees it for this account: the identifier the game uses, the store's own identifier, whether
/// it can be bought now, and whether the account holds a receipt for it (an owned one-time product, or a purchase
/// waiting for the game to complete it).
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(ProductDefinition definition, string storeSpecificId, ProductMetadata metadata)
    {
        Definition = definition;
        StoreSpecificId = storeSpecificId;
        Metadata = metadata;
    }

    public ProductDefinition Definition { get; }
    public string Id => Definition.Id;
    public string StoreSpecificId { get; }
    public ProductMetadata Metadata { get; }
    public bool AvailableToPurchase { get; set; } = true;
    public bool HasReceipt { get; set; }

    /// <summary>The transaction of the receipt, or null.</summary>
    public string? TransactionId { get; set; }

    public override string ToString() => $"{Id} ({Metadata.LocalizedPriceString})";
}

/// <summary>A purchase the store hands to the game: the product, and the transaction it was paid in.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct, string TransactionId);

/// <summary>The started store: its products and purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product with the game's identifier <paramref name="id"/>, or null when the store does not list it.</summary>
    StoreProduct? WithId(string id);

    /// <summary>Starts buying <paramref name="product"/>; the answer comes to the listener on the main thread.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Starts buying the product with identifier <paramref name="productId"/>.</summary>
    void InitiatePurchase(string productId);

    /// <summary>Tells the store the game has granted <paramref name="product"/>'s delivered purchase: it is finished.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>The store's extras; here the restore of owned products.</summary>
public interface IStoreExtensions
{
    /// <summary>Asks the store for the account's owned products again; <paramref name="done"/> gets whether it worked, on the main thread.</summary>
    void RestoreTransactions(Action<bool> done);
}

/// <summary>The game's side of the store: every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
    void OnInitializeFailed(InitializationFailureReason error);

    /// <summary>A paid purchase, new or delivered again (after the game died before completing it).</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason);
}

/// <summary>The in-app purchase service of the device.</summary>
public interface IPurchaseStore
{
    /// <summary>Starts the store with the game's catalogue; the answer comes to <paramref name="listener"/> on the main thread.</summary>
    void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener);
}
