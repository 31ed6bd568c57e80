using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>
/// The smallest scene that holds a bow store: the bow switch with a model per bow (1 … 19), the store
/// page with one button per bow 1 … 10 in a row, and a gift page offering bows 11 … 19 and 10. The
/// store sells buttons 1 … 9 (bows 2 … 10) in a scrambled order, so the order is seen to matter.
/// </summary>
internal sealed class StoreScene
{
    public const int UnlockCost = 500;
    public const int BowModels = 19;

    /// <summary>Indices into the buttons: bows 5, 2, 8, 3, 10, 6, 4, 9, 7.</summary>
    public static readonly int[] Order = [4, 1, 7, 2, 9, 5, 3, 8, 6];

    public BowSelection Store { get; private set; } = null!;
    public LoadCurrentBow[] Bows { get; private set; } = [];
    public UiButton UnlockButton { get; private set; } = null!;
    public CurrentGunSwitch GunSwitch { get; private set; } = null!;
    public GiftPage Gift { get; private set; } = null!;
    public UiText MenuMoney { get; private set; } = null!;
    public UiText UpgradeMoney { get; private set; } = null!;

    /// <summary>Bow numbers the store's order sells, first to last.</summary>
    public static int[] SoldBows => Order.Select(k => k + 1).ToArray();

    public void Build(Scene scene)
    {
        SceneObject rig = scene.CreateObject("Player");
        var guns = new SceneObject[BowModels];
        for (int i = 0; i < guns.Length; i++) guns[i] = rig.CreateChild("Bow" + (i + 1));
        GunSwitch = rig.AddComponent(new CurrentGunSwitch { guns = guns });

        SceneObject canvas = scene.CreateObject("Hud");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();
        Transform root = canvas.Transform;

        // The HUD as far as the store writes to it: its two balance labels. Disabled, so its own
        // start-up (which needs the whole HUD) never runs.
        MenuMoney = UiFactory.CreateText(root, "MenuMoney", "");
        UpgradeMoney = UiFactory.CreateText(root, "UpgradeMoney", "");
        var hud = new GameHud { menuTotalMoneyTxt = MenuMoney, upgradeTotalMoneyTxt = UpgradeMoney };
        canvas.AddComponent(hud).Enabled = false;
        GameHud._instance = hud;

        UiRect page = UiFactory.CreateRect(root, "BowStore").Stretch();
        page.Object.AddComponent<AudioSource>();
        Bows = new LoadCurrentBow[10];
        var buttons = new SceneObject[Bows.Length];
        var giftImgs = new SceneObject[Bows.Length];
        SceneObject popUp = UiFactory.CreateRect(page.Transform, "UnlockPopUp").Object;
        popUp.SetActive(false);
        for (int i = 0; i < Bows.Length; i++)
        {
            UiButton button = UiFactory.CreateButton(page.Transform, "BowButton" + (i + 1), Color.White);
            button.GetComponent<UiRect>()!.Centre(new Vector2(100f, 100f), new Vector2(-550f + (i * 120f), 0f));
            SceneObject lockImg = UiFactory.CreateImage(button.Transform, "Lock", Color.Black).Object;
            UiText price = UiFactory.CreateText(button.Transform, "Price", "");
            Bows[i] = button.Object.AddComponent(new LoadCurrentBow { bowNum = i + 1, cost = UnlockCost, costTxt = price, lockImg = lockImg });
            button.OnClick += Bows[i].SelectBow;
            buttons[i] = button.Object;
            giftImgs[i] = UiFactory.CreateImage(popUp.Transform, "Unlocked" + (i + 1), Color.White).Object;
            giftImgs[i].SetActive(false);
        }
        SceneObject marker = UiFactory.CreateImage(page.Transform, "Selected", Color.Yellow).Object;
        UnlockButton = UiFactory.CreateButton(page.Transform, "UnlockRandom", Color.White, "Unlock");
        UnlockButton.GetComponent<UiRect>()!.Centre(new Vector2(200f, 80f), new Vector2(0f, -250f));
        Store = page.Object.AddComponent(new BowSelection
        {
            allBowsButtons = buttons,
            bowUnlockedSnd = AudioClip.Generate("unlocked", 0.5f, 8000, _ => 0.5f),
            totalMoneyTxt = UiFactory.CreateText(page.Transform, "StoreMoney", ""),
            unlockCost = UnlockCost,
            unlockRamdomBtn = UnlockButton.Object,
            selectedImg = marker,
            UnlockBowPopUp = popUp,
            unlockGiftImgs = giftImgs,
            unlockNumbers = Order,
        });
        UnlockButton.OnClick += Store.UnlockRandom;

        SceneObject giftObj = UiFactory.CreateRect(root, "GiftPage").Stretch().Object;
        giftObj.SetActive(false);
        var pictures = new SceneObject[GiftPage.GiftCount];
        for (int i = 0; i < pictures.Length; i++) pictures[i] = UiFactory.CreateImage(giftObj.Transform, "GiftBow" + i, Color.White).Object;
        Gift = giftObj.AddComponent(new GiftPage { giftBows = pictures });
    }

    public LoadCurrentBow Bow(int bowNum) => Bows[bowNum - 1];

    /// <summary>The bow model the switch shows, by bow number.</summary>
    public int ShownBow => Array.FindIndex(GunSwitch.guns, g => g.ActiveSelf) + 1;

    public bool MarkerOn(LoadCurrentBow bow) =>
        Store.selectedImg!.ActiveSelf && Vector3.Distance(Store.selectedImg.Transform.Position, bow.Transform.Position) < 1e-3f;
}
