using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The bow store page of the gameplay scene's HUD: a card for every bow the player can own (bow 1 owned
/// from the start, bows 2 … 10 for sale, the gift bows 11 … 19) with their pictures, prices and locks, the
/// marker on the chosen bow, the balance, the unlock button with its price, the coin video, the pop-up
/// that shows a newly unlocked bow and a line that says why a tap changed nothing. Everything sits in a
/// 1040 × 660 panel, which the canvas scales into any window.
/// </summary>
public sealed class BowStorePage
{
    /// <summary>The price of one unlock; every card shows it until its bow is owned.</summary>
    public const int UnlockCost = 1000;

    /// <summary>Every bow the player can own: the ten of the store and the gift bows after them.</summary>
    public const int BowCount = 19;

    /// <summary>Bows above this one are only ever given by the gift page.</summary>
    public const int LastStoreBow = 10;

    private const int Columns = 7;

    public static readonly Vector2 PanelSize = new(1040f, 660f);
    public static readonly Vector2 CardSize = new(124f, 142f);
    private static readonly Vector2 CardPitch = new(132f, 150f);

    /// <summary>The order the unlock button sells the cards in (indices into the cards: bows 4, 8, 2, 6, 10, 3, 9, 5, 7).</summary>
    public static readonly int[] UnlockOrder = [3, 7, 1, 5, 9, 2, 8, 4, 6];

    private BowStorePage(SceneObject page, BowSelection store, UiText balance, LoadCurrentBow[] bows, UiButton back, UiButton unlock, UiButton video, UiButton popUpOk, StoreNotice notice)
    {
        Notice = notice;
        Page = page;
        Store = store;
        Balance = balance;
        Bows = bows;
        BackButton = back;
        UnlockButton = unlock;
        VideoButton = video;
        PopUpOkButton = popUpOk;
    }

    /// <summary>The page object; it starts inactive and the HUD opens it.</summary>
    public SceneObject Page { get; }

    public BowSelection Store { get; }

    /// <summary>The number after "Coins:"; the store and the HUD both write the balance here.</summary>
    public UiText Balance { get; }

    /// <summary>The cards by bow number − 1.</summary>
    public IReadOnlyList<LoadCurrentBow> Bows { get; }

    public UiButton BackButton { get; }
    public UiButton UnlockButton { get; }
    public UiButton VideoButton { get; }
    public UiButton PopUpOkButton { get; }

    /// <summary>The line that tells the player why a tap on a card or the unlock button changed nothing.</summary>
    public StoreNotice Notice { get; }

    /// <summary>Makes this the HUD's store page: the HUD opens it and writes the balance into it.</summary>
    public void AttachTo(GameHud hud)
    {
        hud.upgradePage = Page;
        hud.upgradeTotalMoneyTxt = Balance;
    }

    /// <summary>
    /// Builds the page under <paramref name="parent"/> (a HUD canvas or one of its pages), inactive;
    /// <paramref name="unlockSound"/> plays on every unlock.
    /// </summary>
    public static BowStorePage Build(Transform parent, AudioClip? unlockSound = null)
    {
        UiRect root = UiFactory.CreateRect(parent, "BowStorePage").Stretch();
        SceneObject page = root.Object;
        page.SetActive(false);
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "Panel", PanelSize);
        Transform p = panel.Transform;

        UiText title = PageStyle.Label(p, "Title", "BOW STORE", new Vector2(420f, 60f), new Vector2(0f, 285f), 46f, bold: true, color: PageStyle.Gold);
        UiButton back = PageStyle.Button(p, "Back", PageStyle.Red, "BACK", new Vector2(140f, 60f), new Vector2(-430f, 285f));

        UiRect wallet = UiFactory.CreateRect(p, "Wallet").Centre(new Vector2(260f, 56f), new Vector2(360f, 285f));
        PageStyle.Icon(wallet.Transform, "Coin", PageIcons.Coin, new Vector2(44f, 44f), new Vector2(-104f, 0f));
        PageStyle.Label(wallet.Transform, "CoinsCaption", "Coins:", new Vector2(100f, 50f), new Vector2(-24f, 0f), 30f, UiAlignment.MiddleLeft);
        UiText balance = PageStyle.Label(wallet.Transform, "Balance", "0", new Vector2(110f, 50f), new Vector2(81f, 0f), 30f, UiAlignment.MiddleLeft, bold: true, color: PageStyle.Gold);

        // Cards and the marker share one parent with the same anchors, so putting the marker at a
        // card's world position puts it on that card.
        int rows = (BowCount + Columns - 1) / Columns;
        UiRect grid = UiFactory.CreateRect(p, "Cards").Centre(new Vector2(CardPitch.X * Columns, CardPitch.Y * rows), new Vector2(0f, 8f));
        var bows = new LoadCurrentBow[BowCount];
        var cards = new SceneObject[BowCount];
        for (int i = 0; i < BowCount; i++)
        {
            int row = i / Columns, column = i % Columns;
            int inRow = Math.Min(Columns, BowCount - (row * Columns));
            var at = new Vector2((column - ((inRow - 1) * 0.5f)) * CardPitch.X, (((rows - 1) * 0.5f) - row) * CardPitch.Y);
            bows[i] = Card(grid.Transform, i + 1, at);
            cards[i] = bows[i].Object;
        }
        // Made after the cards, so it is drawn over the one it surrounds.
        UiImage marker = UiFactory.CreateImage(grid.Transform, "Selected", Color.Clear);
        marker.Rect!.Centre(CardSize + new Vector2(16f, 16f));
        marker.OutlineWidth = 6f;
        marker.OutlineColor = PageStyle.Marker;
        marker.CornerRadius = 20f;
        marker.RaycastTarget = false;
        // Over the cards it explains.
        StoreNotice notice = NoticeLine(p);
        foreach (LoadCurrentBow card in bows) card.GetComponent<UiButton>()!.OnClick += () => notice.ExplainCard(card);

        UiButton unlock = PageStyle.Button(p, "UnlockRandom", PageStyle.Green, null, new Vector2(320f, 84f), new Vector2(-180f, -272f));
        PageStyle.Label(unlock.Transform, "Label", "UNLOCK RANDOM", new Vector2(290f, 40f), new Vector2(0f, 16f), 30f, bold: true);
        PageStyle.Icon(unlock.Transform, "Coin", PageIcons.Coin, new Vector2(28f, 28f), new Vector2(-40f, -20f));
        PageStyle.Label(unlock.Transform, "Price", UnlockCost.ToString(), new Vector2(100f, 32f), new Vector2(28f, -20f), 26f, UiAlignment.MiddleLeft, color: PageStyle.Gold);

        // The store's purchases: every bow at once, and a coin pack, each with the store's saved price.
        UiButton allBows = PageStyle.Button(p, "UnlockAllBows", PageStyle.Gold, null, new Vector2(150f, 84f), new Vector2(-430f, -272f));
        PageStyle.Label(allBows.Transform, "Label", "ALL BOWS", new Vector2(140f, 30f), new Vector2(0f, 14f), 22f, bold: true, color: PageStyle.PanelFill);
        UiText allBowsPrice = PageStyle.Label(allBows.Transform, "Price", "BUY", new Vector2(140f, 28f), new Vector2(0f, -18f), 22f, color: PageStyle.PanelFill);
        allBows.Object.AddComponent(new Orchard.Framework.BuyItem { Index = PurchasePages.AllBowsIndex, inAppCategory = Orchard.Framework.InAppCategory.NonConsumable, PriceTxt = allBowsPrice });
        UiButton coinPack = PageStyle.Button(p, "CoinPack", PageStyle.Gold, null, new Vector2(150f, 84f), new Vector2(430f, -272f));
        PageStyle.Label(coinPack.Transform, "Label", "COINS", new Vector2(140f, 30f), new Vector2(0f, 14f), 22f, bold: true, color: PageStyle.PanelFill);
        UiText coinPrice = PageStyle.Label(coinPack.Transform, "Price", "BUY", new Vector2(140f, 28f), new Vector2(0f, -18f), 22f, color: PageStyle.PanelFill);
        coinPack.Object.AddComponent(new Orchard.Framework.BuyItem { Index = PurchasePages.StoreCoinPack, inAppCategory = Orchard.Framework.InAppCategory.Consumable, PriceTxt = coinPrice });
        UiButton video = PageStyle.Button(p, "WatchVideo", PageStyle.Blue, null, new Vector2(320f, 84f), new Vector2(180f, -272f));
        UiImage videoIcon = PageStyle.Icon(video.Transform, "Video", PageIcons.Video, new Vector2(56f, 48f), new Vector2(-112f, 0f));
        // The icon pulses rather than the button, whose place the page entrance owns.
        videoIcon.Object.AddComponent(new GlideScaleAnimation { loop = true });
        PageStyle.Label(video.Transform, "Label", "FREE COINS", new Vector2(200f, 36f), new Vector2(30f, 14f), 28f, bold: true);
        PageStyle.Label(video.Transform, "Reward", "+" + BowSelection.VideoReward, new Vector2(200f, 30f), new Vector2(30f, -20f), 26f, color: PageStyle.Gold);

        (SceneObject popUp, SceneObject[] unlocked, UiButton ok) = UnlockPopUp(page.Transform);

        page.AddComponent(new BowPicturesOnOpen { bows = Enumerable.Range(1, BowCount).ToArray() });
        page.AddComponent<AudioSource>();
        BowSelection store = page.AddComponent(new BowSelection
        {
            allBowsButtons = cards,
            bowUnlockedSnd = unlockSound,
            totalMoneyTxt = balance,
            unlockCost = UnlockCost,
            unlockRamdomBtn = unlock.Object,
            selectedImg = marker.Object,
            UnlockBowPopUp = popUp,
            unlockGiftImgs = unlocked,
            unlockNumbers = UnlockOrder,
        });
        // The notice reads the balance before the unlock takes its price.
        unlock.OnClick += notice.ExplainUnlock;
        unlock.OnClick += store.UnlockRandom;
        video.OnClick += store.WatchVideoForCoins;
        back.OnClick += () =>
        {
            page.SetActive(false);
            GameHud._instance?.ShowMenu();
        };
        ok.OnClick += () =>
        {
            popUp.SetActive(false);
            foreach (SceneObject picture in unlocked) picture.SetActive(false);
        };

        var pressable = bows.Select(b => b.GetComponent<UiImage>()).Append(unlock.TargetImage).Append(video.TargetImage).Append(back.TargetImage);
        page.AddComponent(new Trackstweener
        {
            movefromTop_obj = [title.Object],
            fromLeft_obj = [grid.Object],
            scalefrom_obj = [wallet.Object],
            fromDown_obj = [unlock.Object, video.Object],
            Test = pressable.ToArray(),
        });
        return new BowStorePage(page, store, balance, bows, back, unlock, video, ok, notice);
    }

    private static StoreNotice NoticeLine(Transform panel)
    {
        UiImage back = UiFactory.CreateImage(panel, "Notice", new Color(0.1f, 0.05f, 0.02f, 0.9f));
        // Over the middle of the cards, like a toast: it is gone again in a moment.
        back.Rect!.Centre(new Vector2(660f, 60f), new Vector2(0f, 8f));
        back.CornerRadius = 16f;
        back.OutlineWidth = 2f;
        back.OutlineColor = PageStyle.Gold;
        back.RaycastTarget = false;
        UiText text = PageStyle.Label(back.Transform, "Text", "", new Vector2(620f, 44f), Vector2.Zero, 24f, bold: true);
        text.BestFit = true;
        text.BestFitMinSize = 14f;
        text.BestFitMaxSize = 24f;
        back.Object.SetActive(false);
        StoreNotice notice = back.Object.AddComponent(new StoreNotice { label = text, unlockCost = UnlockCost });
        return notice;
    }

    private static LoadCurrentBow Card(Transform grid, int bow, Vector2 at)
    {
        UiButton card = UiFactory.CreateButton(grid, "Bow" + bow, PageStyle.Card);
        UiImage face = card.TargetImage!;
        face.Rect!.Centre(CardSize, at);
        face.CornerRadius = 16f;
        face.OutlineWidth = 3f;
        face.OutlineColor = PageStyle.CardEdge;
        Transform c = card.Transform;
        bool gift = bow > LastStoreBow;
        PageStyle.Label(c, "Name", "BOW " + bow, new Vector2(116f, 26f), new Vector2(0f, 54f), 20f, bold: true);
        PageStyle.Icon(c, "Picture", BowIcons.Blank(bow), new Vector2(104f, 104f), new Vector2(0f, 1f));
        // A gift bow has no price: its lock says where it comes from.
        UiText? price = gift ? null : PageStyle.Label(c, "Price", "", new Vector2(90f, 26f), new Vector2(6f, -53f), 20f, bold: true, color: PageStyle.Gold);

        // The lock dims the picture and shows the coin beside the price until the bow is owned; bow 1 never has one.
        SceneObject? lockObj = null;
        if (bow != 1)
        {
            lockObj = UiFactory.CreateRect(c, "Lock").Stretch().Object;
            UiImage shade = UiFactory.CreateImage(lockObj.Transform, "Shade", new Color(0f, 0f, 0f, 0.45f));
            shade.Rect!.Centre(new Vector2(CardSize.X - 12f, 90f), new Vector2(0f, 2f));
            shade.CornerRadius = 12f;
            shade.RaycastTarget = false;
            PageStyle.Icon(lockObj.Transform, "LockIcon", PageIcons.Lock, new Vector2(44f, 44f), new Vector2(0f, 2f));
            if (gift) PageStyle.Label(lockObj.Transform, "Gift", "GIFT", new Vector2(90f, 26f), new Vector2(0f, -53f), 20f, bold: true, color: PageStyle.Gold);
            else PageStyle.Icon(lockObj.Transform, "Coin", PageIcons.Coin, new Vector2(20f, 20f), new Vector2(-38f, -53f));
        }
        LoadCurrentBow load = card.Object.AddComponent(new LoadCurrentBow { bowNum = bow, cost = UnlockCost, costTxt = price, lockImg = lockObj });
        card.OnClick += load.SelectBow;
        card.Object.AddComponent<ButtonPunchScale>();
        return load;
    }

    private static (SceneObject PopUp, SceneObject[] Unlocked, UiButton Ok) UnlockPopUp(Transform page)
    {
        UiRect root = UiFactory.CreateRect(page, "UnlockPopUp").Stretch();
        root.Object.SetActive(false);
        PageStyle.Dim(root.Transform);
        UiImage panel = PageStyle.Panel(root.Transform, "Panel", new Vector2(520f, 400f));
        panel.Object.AddComponent(new GlideScaleAnimation { time = 0.5f });
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "NEW BOW UNLOCKED!", new Vector2(460f, 56f), new Vector2(0f, 150f), 36f, bold: true, color: PageStyle.Gold);
        UiImage glow = UiFactory.CreateImage(p, "Glow", new Color(1f, 0.9f, 0.5f, 0.18f));
        glow.Rect!.Centre(new Vector2(220f, 220f), new Vector2(0f, 10f));
        glow.CornerRadius = 110f;
        glow.RaycastTarget = false;
        // One picture per card, indexed like the cards; only the bows the unlock sells are ever shown.
        var unlocked = new SceneObject[BowCount];
        for (int i = 0; i < BowCount; i++)
        {
            unlocked[i] = PageStyle.Icon(p, "UnlockedBow" + (i + 1), BowIcons.Blank(i + 1), new Vector2(200f, 200f), new Vector2(0f, 10f)).Object;
            unlocked[i].SetActive(false);
        }
        UiButton ok = PageStyle.Button(p, "Ok", PageStyle.Green, "GREAT!", new Vector2(200f, 70f), new Vector2(0f, -145f));
        return (root.Object, unlocked, ok);
    }
}
