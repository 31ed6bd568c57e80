/*
 * Sets up the purchase controller and builds the two unlock-all pop-ups, one for levels and one
 * for bows. AddTo creates the controller, lets Configure fill in its catalogue when deployment
 * settings exist, attaches it, then calls Build once for each pop-up. Build makes the controls,
 * stores them in the page component it was given, attaches that component and connects its
 * buttons. Product positions are shared constants, so the deployment's product order, the
 * controller's index fields and the constants must agree.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Pages;

/// <summary>
/// The purchase controller with the deployment's catalogue, and the two unlock-all pop-ups (levels, bows), each
/// with its plain offer and its discount offer, on the framework's pop-up root. Controls:
/// "LevelsInAppPage/PopUp/UnlockAllPop/Buy", "…/DiscountPop/Buy", "…/PopUp/CloseBtn", and the same under
/// "UpgradesInAppPage".
/// </summary>
public static class PurchasePages
{
    public static readonly Vector2 PanelSize = new(660f, 460f);

    /// <summary>The coin pack the bow store sells.</summary>
    public const int StoreCoinPack = 0;

    /// <summary>Positions in the one-time products.</summary>
    public const int NoAdsIndex = 0, AllBowsIndex = 1, AllBowsDiscountIndex = 2, AllLevelsIndex = 3, AllLevelsDiscountIndex = 4;

    /// <summary>Adds the controller and the pages under <paramref name="root"/>.</summary>
    public static InAppController AddTo(SceneObject root, DeploymentSettings? deployment)
    {
        var store = new InAppController();
        // Without deployment settings the controller gets no catalogue from here, yet it and both
        // pages are still added. Configuring comes before attaching, so the component already
        // holds its products when it joins the object.
        if (deployment != null) Configure(store, deployment, root.World);
        root.AddComponent(store);
        // Each call needs a new page object, because Build stores that pop-up's own controls in
        // it.
        Build(root.Transform, "LevelsInAppPage", "UNLOCK ALL LEVELS", "Every one of the 44 levels, open to play", InAppType.UnlockAllLevelsType, InAppType.UnlockAllLevelsDiscountType, new LevelsInAppPage());
        Build(root.Transform, "UpgradesInAppPage", "UNLOCK ALL BOWS", "Own every bow of the store and the gifts", InAppType.UnlockAllUpgradsType, InAppType.UnlockAllUpgradesDiscountType, new UpgradesInAppPage
        {
            // The bows page keeps its own texts in both offers.
        });
        return store;
    }

    /// <summary>The catalogue: remove ads first, then bows and their discount, then levels and theirs; the coin packs as consumables.</summary>
    public static void Configure(InAppController store, DeploymentSettings deployment, World world)
    {
        ProductIdentifiers p = deployment.Products;
        // The index constants count into this list, so reordering the products without changing
        // the constants would make an unlock-all offer point at another product.
        store.NonConsumableProducts = p.NonConsumables;
        store.UnlockAllUpgradesIndex = AllBowsIndex;
        store.UpgradesDiscountIndex = AllBowsDiscountIndex;
        store.UnlockAllLevelsIndex = AllLevelsIndex;
        store.LevelsDiscountIndex = AllLevelsDiscountIndex;
        store.ConsumableProducts = [.. p.CoinPacks];
        store.ConsumableCoins = [.. p.CoinPackCoins];
        store.AllBowsCount = BowStorePage.BowCount;
        // Titles and prices are listed only when the world has a simulated store; otherwise this
        // step is skipped.
        if (world.Services.Get<SimulatedStore>() is { } simulated)
        {
            foreach (ListedProduct listed in p.Listing) simulated.List(listed.Id, listed.Title, listed.Price);
        }
    }

    private static void Build(Transform parent, string name, string title, string line, InAppType full, InAppType discount, UnlockAllPage page)
    {
        UiRect rect = UiFactory.CreateRect(parent, name).Stretch();
        PageStyle.Dim(rect.Transform);
        UiImage panel = PageStyle.Panel(rect.Transform, "PopUp", PanelSize);
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", title, new Vector2(560f, 60f), new Vector2(0f, 170f), 44f, bold: true, color: PageStyle.Gold);

        // The plain and the discount offer fill the same panel and would overlap. Both are left
        // active here; the page receives the two objects as UnlockAllPop and DiscountPop to switch
        // between them.
        UiRect plain = UiFactory.CreateRect(p, "UnlockAllPop").Stretch();
        UiText plainDesc = PageStyle.Label(plain.Transform, "UnlockAllDesc", line, new Vector2(560f, 80f), new Vector2(0f, 60f), 30f);
        // Labels do not wrap, so a long line has to shrink to stay within 560 pixels; 30 is the
        // upper limit.
        plainDesc.BestFit = true;
        plainDesc.BestFitMaxSize = 30f;
        UiButton plainBuy = PageStyle.Button(plain.Transform, "Buy", PageStyle.Green, "BUY", new Vector2(320f, 86f), new Vector2(0f, -90f), 34f);
        plainBuy.Object.AddComponent(new InAppPopBuyItem { TypeOfProduct = full });
        UiButton other = PageStyle.Button(plain.Transform, "OpenDiscountPop", PageStyle.Blue, "SEE THE OFFER", new Vector2(280f, 56f), new Vector2(0f, -180f), 24f);

        UiRect sale = UiFactory.CreateRect(p, "DiscountPop").Stretch();
        UiText saleDesc = PageStyle.Label(sale.Transform, "DiscountDesc", "Half price, today only", new Vector2(560f, 60f), new Vector2(0f, 90f), 30f);
        saleDesc.BestFit = true;
        saleDesc.BestFitMaxSize = 30f;
        UiText original = PageStyle.Label(sale.Transform, "OriginalPrice", "", new Vector2(220f, 50f), new Vector2(-120f, 20f), 32f, color: PageStyle.Grey);
        // A child of the old price, so the line moves and hides together with it.
        UiImage strike = UiFactory.CreateImage(original.Transform, "Strike", PageStyle.Red);
        strike.Rect!.Centre(new Vector2(150f, 4f));
        strike.RaycastTarget = false;
        UiText discounted = PageStyle.Label(sale.Transform, "DiscountPrice", "", new Vector2(220f, 60f), new Vector2(120f, 20f), 44f, bold: true, color: PageStyle.Gold);
        UiButton saleBuy = PageStyle.Button(sale.Transform, "Buy", PageStyle.Green, "BUY", new Vector2(320f, 86f), new Vector2(0f, -90f), 34f);
        // This button does not show the price itself; the offer has separate labels for the
        // original and the discounted price, both empty until they are filled in.
        saleBuy.Object.AddComponent(new InAppPopBuyItem { TypeOfProduct = discount, ShowPrice = false });

        UiButton close = UiFactory.CreateButton(p, "CloseBtn", Color.White, picture: FrameworkIcons.Close);
        // Hung from the panel's top right corner, 20 pixels in from both edges, so it stays there
        // if PanelSize changes.
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(64f, 64f), new Vector2(-20f, -20f));
        close.TargetImage.PreserveAspect = true;

        // The page's fields are filled before it is attached, so the component never joins the
        // object with its controls missing.
        page.PopUp = panel.Object;
        page.CloseBtn = close.Object;
        page.UnlockAllDesc = plainDesc;
        page.DiscountDesc = saleDesc;
        page.OriginalPrice = original;
        page.DiscountPrice = discounted;
        page.UnlockAllPop = plain.Object;
        page.DiscountPop = sale.Object;
        rect.Object.AddComponent(page);
        close.OnClick += page.Close;
        other.OnClick += page.OpenDiscountPop;
    }
}
