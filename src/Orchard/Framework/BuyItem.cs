using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// What the buy buttons share: the product they sell, the saved price on their label, their enabled state (a
/// one-time product owned, or its discounted twin owned, leaves the button disabled), and the purchase outcome they
/// follow. A button registers its two handlers once, and takes them away when it goes inactive or is destroyed, so
/// the events never reach a button that no longer exists.
/// </summary>
public abstract class BuyButtonBase : Behaviour
{
    public int Index;
    public UiText? PriceTxt;
    public bool ShowPrice = true;
    public int DiscountIndex = -1;

    private bool _registered;

    /// <summary>Whether <see cref="Index"/> points into the one-time products.</summary>
    protected abstract bool IsNonConsumable { get; }

    /// <summary>Sends the click to analytics (only the page buttons do).</summary>
    protected virtual void ReportClick() { }

    /// <summary>Sends a reported failure to analytics (only the page buttons do).</summary>
    protected virtual void ReportFailure() { }

    protected override void OnActivate() => Refresh();

    protected override void OnDeactivate() => Unregister();

    protected override void OnDestroyed() => Unregister();

    protected override void OnStart()
    {
        if (GetComponent<UiButton>() is { } button) button.OnClick += () => BuyClicked(Index);
    }

    private UiButton? Button => GetComponent<UiButton>();

    private void SetInteractable(bool on)
    {
        if (Button is { } b) b.Interactable = on;
    }

    /// <summary>The button can be clicked now.</summary>
    public bool IsInteractable => Button?.Interactable ?? false;

    /// <summary>Puts the saved price on the label and the enabled state right.</summary>
    public void Refresh()
    {
        if (PriceTxt == null && ShowPrice && Object.Transform.ChildCount > 0) PriceTxt = Object.GetComponentInChildren<UiText>(includeInactive: true);
        string prefix;
        if (IsNonConsumable)
        {
            if (InAppController.instance is { m_StoreController: not null } store)
            {
                SetInteractable(true);
                if (store.IsRestorableProduct(Index))
                {
                    Log.Info("------------ It is purchased Already");
                    SetInteractable(false);
                }
                else
                {
                    if (Index == store.UnlockAllLevelsIndex) DiscountIndex = store.LevelsDiscountIndex;
                    else if (Index == store.UnlockAllUpgradesIndex) DiscountIndex = store.UpgradesDiscountIndex;
                    if (DiscountIndex != -1 && store.IsRestorableProduct(DiscountIndex)) SetInteractable(false);
                }
            }
            prefix = InAppController.NonConsumablePriceKey;
        }
        else
        {
            SetInteractable(true);
            prefix = InAppController.ConsumablePriceKey;
        }
        string key = prefix + Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ShowPrice && PriceTxt != null && World.Settings.HasKey(key)) PriceTxt.Text = World.Settings.GetString(key);
    }

    public void BuyClicked(int InAppIndex)
    {
        Log.Info("----- BuyClicked");
        ReportClick();
        if (IsNonConsumable) Register();
        AdManager.instance?.BuyItem(InAppIndex, IsNonConsumable, Object);
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        InAppController.InAppSuccessCallBack += SuccessCallBack;
        InAppController.InAppSFailCallBack += FailCallBack;
    }

    private void Unregister()
    {
        _registered = false;
        InAppController.InAppSuccessCallBack -= SuccessCallBack;
        InAppController.InAppSFailCallBack -= FailCallBack;
    }

    /// <summary>Waiting for a purchase's outcome.</summary>
    public bool IsWaiting => _registered;

    public void SuccessCallBack()
    {
        Log.Info("-------------- InAppSuccessCallBack");
        Unregister();
        if (IsDestroyed) return;
        SetInteractable(!IsNonConsumable);
    }

    public void FailCallBack()
    {
        if (IsDestroyed)
        {
            Unregister();
            return;
        }
        Log.Info("-------------- InAppFailedCallBack");
        SetInteractable(true);
        ReportFailure();
    }
}

/// <summary>A buy button on a game page (the bow store, the level picker, the menu): its clicks and failures go to analytics.</summary>
public partial class BuyItem : BuyButtonBase
{
    public InAppCategory inAppCategory = InAppCategory.Consumable;

    protected override bool IsNonConsumable => inAppCategory == InAppCategory.NonConsumable;

    protected override void ReportClick() => FirebaseManager.instance?.IapPopup(true);

    protected override void ReportFailure() => FirebaseManager.instance?.IapPopup(false);
}

/// <summary>A buy button inside an unlock-all pop-up: <see cref="TypeOfProduct"/> picks the unlock product from the controller's indices.</summary>
public partial class InAppPopBuyItem : BuyButtonBase
{
    public InAppType TypeOfProduct = InAppType.None;
    public InAppCategory inAppCategory = InAppCategory.Consumable;

    protected override bool IsNonConsumable => inAppCategory == InAppCategory.NonConsumable;

    protected override void OnActivate()
    {
        if (TypeOfProduct != InAppType.None && InAppController.instance is { } store)
        {
            Index = TypeOfProduct switch
            {
                InAppType.UnlockAllUpgradsType => store.UnlockAllUpgradesIndex,
                InAppType.UnlockAllUpgradesDiscountType => store.UpgradesDiscountIndex,
                InAppType.UnlockAllLevelsType => store.UnlockAllLevelsIndex,
                _ => store.LevelsDiscountIndex,
            };
            inAppCategory = InAppCategory.NonConsumable;
        }
        base.OnActivate();
    }
}

/// <summary>A label that shows a product's saved price.</summary>
public partial class GetPrice : Behaviour
{
    public bool IsNonConsumable;
    public int Index;

    protected override void OnActivate()
    {
        string key = (IsNonConsumable ? InAppController.NonConsumablePriceKey : InAppController.ConsumablePriceKey) + Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (World.Settings.HasKey(key) && GetComponent<UiText>() is { } label) label.Text = World.Settings.GetString(key);
    }
}
