using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// What the two unlock-all pop-ups share: a plain unlock-all offer or a discount offer with the full and the
/// discounted price side by side. Each <see cref="Open"/> shows the offer <see cref="IsShowDiscountPop"/> asks for
/// and flips it, so opening again shows the other one.
/// </summary>
public abstract class UnlockAllPage : Behaviour
{
    public SceneObject? PopUp;
    public SceneObject? CloseBtn;
    public UiText? UnlockAllDesc;
    public UiText? DiscountDesc;
    public UiText? OriginalPrice;
    public UiText? DiscountPrice;
    public SceneObject? UnlockAllPop;
    public SceneObject? DiscountPop;
    public bool IsShowDiscountPop;

    /// <summary>The index of the full-price product among the one-time products.</summary>
    protected abstract int FullIndex(InAppController store);

    /// <summary>The index of the discounted product.</summary>
    protected abstract int DiscountIndexOf(InAppController store);

    /// <summary>Sets the page's own texts of the discount offer (the levels page has its own line).</summary>
    protected virtual void WriteDiscountText() { }

    /// <summary>Sets the page's own text of the plain offer.</summary>
    protected virtual void WritePlainText() { }

    protected override void OnCreate() => Object.SetActive(false);

    public void Open()
    {
        Object.SetActive(true);
        UnlockAllPop?.SetActive(false);
        DiscountPop?.SetActive(false);
        if (IsShowDiscountPop)
        {
            DiscountPop?.SetActive(true);
            WriteDiscountText();
            if (InAppController.instance is { } store)
            {
                ShowPrice(OriginalPrice, FullIndex(store));
                ShowPrice(DiscountPrice, DiscountIndexOf(store));
            }
            IsShowDiscountPop = false;
        }
        else
        {
            WritePlainText();
            UnlockAllPop?.SetActive(true);
            IsShowDiscountPop = true;
        }
        if (PopUp != null)
        {
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, TweenTarget.Axes(y: 1000f), 0.4f, EaseType.Spring, isLocal: true);
        }
        if (CloseBtn != null)
        {
            Tween.Stop(CloseBtn);
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0f, 0f, 1f), 0.5f, EaseType.Spring, delay: 0.5f);
        }
    }

    private void ShowPrice(UiText? label, int index)
    {
        string key = InAppController.NonConsumablePriceKey + index.ToString(CultureInfo.InvariantCulture);
        if (label != null && World.Settings.HasKey(key)) label.Text = World.Settings.GetString(key);
    }

    /// <summary>The other offer: <see cref="Open"/> again.</summary>
    public void OpenDiscountPop() => Open();

    public void Close() => Object.SetActive(false);
}

/// <summary>The unlock-all-levels pop-up.</summary>
public partial class LevelsInAppPage : UnlockAllPage
{
    public const string DiscountText = "Unlock All Levels with 50% Discount";
    public const string PlainText = "Unlock All Levels And Get More Fun!";

    public static LevelsInAppPage? instance;

    protected override void OnCreate()
    {
        instance = this;
        base.OnCreate();
    }

    protected override int FullIndex(InAppController store) => store.UnlockAllLevelsIndex;
    protected override int DiscountIndexOf(InAppController store) => store.LevelsDiscountIndex;

    protected override void WriteDiscountText()
    {
        if (DiscountDesc != null) DiscountDesc.Text = DiscountText;
    }

    protected override void WritePlainText()
    {
        if (UnlockAllDesc != null) UnlockAllDesc.Text = PlainText;
    }
}

/// <summary>The unlock-all-upgrades (all bows) pop-up; its texts are the page's own.</summary>
public partial class UpgradesInAppPage : UnlockAllPage
{
    public static UpgradesInAppPage? instance;

    protected override void OnCreate()
    {
        instance = this;
        base.OnCreate();
    }

    protected override int FullIndex(InAppController store) => store.UnlockAllUpgradesIndex;
    protected override int DiscountIndexOf(InAppController store) => store.UpgradesDiscountIndex;
}
