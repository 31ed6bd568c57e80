using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.Audio;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Game;

namespace Orchard.Progress;

/// <summary>
/// The bow store: one unlock button sells the bows one after another in the fixed order of
/// <see cref="unlockNumbers"/>, each bow button equips an owned bow, and a rewarded video pays 250 coins.
/// A marker sits on the button of the bow unlocked or chosen last.
/// </summary>
public class BowSelection : Behaviour
{
    /// <summary>The store sells this many bows; then the unlock button goes dark.</summary>
    public const int UnlockLimit = 9;

    public const int VideoReward = 250;

    private const string UnlockCountKey = "unlockCount";

    public static BowSelection? _instance;

    /// <summary>The bow buttons, each with a <see cref="LoadCurrentBow"/>.</summary>
    public SceneObject[] allBowsButtons = [];

    public AudioClip? bowUnlockedSnd;

    /// <summary>The store's own audio source, found before the first frame.</summary>
    public AudioSource? audio;

    /// <summary>The balance on the store page.</summary>
    public UiText? totalMoneyTxt;

    /// <summary>The price of one unlock.</summary>
    public int unlockCost;

    public SceneObject? unlockRamdomBtn;
    public SceneObject? selectedImg;
    public SceneObject? UnlockBowPopUp;

    /// <summary>One picture per bow button, shown once that bow is unlocked; indexed like <see cref="allBowsButtons"/>.</summary>
    public SceneObject[] unlockGiftImgs = [];

    /// <summary>The unlock order: entry i is the index into <see cref="allBowsButtons"/> of the i-th bow sold.</summary>
    public int[] unlockNumbers = [];

    private static int UnlockCount
    {
        get => GameData.Store.GetInt(UnlockCountKey);
        set => GameData.Store.SetInt(UnlockCountKey, value);
    }

    protected override void OnStart()
    {
        audio = GetComponent<AudioSource>();
        _instance = this;
        int count = UnlockCount;
        if (count > UnlockLimit - 1) SetUnlockButtonInteractable(false);
        selectedImg?.SetActive(false);
        if (count <= 0) return;
        SceneObject? last = ButtonAt(count - 1);
        if (last != null) ShowMarkerOn(last);
    }

    protected override void OnActivate()
    {
        if (totalMoneyTxt != null) totalMoneyTxt.Text = GameData.GetTotalMoney().ToString();
        InAppController.InAppSuccessCallBack += ShowPurchase;
    }

    protected override void OnDeactivate() => InAppController.InAppSuccessCallBack -= ShowPurchase;

    protected override void OnDestroyed() => InAppController.InAppSuccessCallBack -= ShowPurchase;

    /// <summary>A purchase went through while the store is open: the cards and the balance show what it gave.</summary>
    public void ShowPurchase()
    {
        if (IsDestroyed) return;
        foreach (SceneObject button in allBowsButtons) button.GetComponent<LoadCurrentBow>()?.ShowOwned();
        string balance = GameData.GetTotalMoney().ToString();
        if (totalMoneyTxt != null) totalMoneyTxt.Text = balance;
        if (GameHud._instance?.menuTotalMoneyTxt is { } menu) menu.Text = balance;
    }

    /// <summary>
    /// Sells the next bow of the order. Bows of the order the player already owns (a gift can grant one
    /// the store also sells) are passed over for nothing; when none is left to sell the button goes dark.
    /// </summary>
    public void UnlockRandom()
    {
        if (!SkipOwnedBows())
        {
            SetUnlockButtonInteractable(false);
            return;
        }
        int money = GameData.GetTotalMoney();
        if (money < unlockCost)
        {
            Log.Info("Cant  Buy");
            return;
        }
        Log.Info("Can Buy");
        if (audio != null && bowUnlockedSnd != null) audio.PlayOneShot(bowUnlockedSnd);
        UnlockBowPopUp?.SetActive(true);

        // The bow, its selection, the unlock count and the price are one save: never a bow without its price.
        using SettingsGroup save = GameData.Store.Group();
        int count = UnlockCount;
        int k = unlockNumbers[count];
        SceneObject button = allBowsButtons[k];
        button.GetComponent<LoadCurrentBow>()!.Buy();
        if (k < unlockGiftImgs.Length) unlockGiftImgs[k]?.SetActive(true);
        ShowMarkerOn(button);

        UnlockCount = count + 1;
        if (count + 1 > UnlockLimit - 1) SetUnlockButtonInteractable(false);

        GameData.SetTotalMoney(money - unlockCost);
        string balance = GameData.GetTotalMoney().ToString();
        GameHud? hud = GameHud._instance;
        if (hud?.upgradeTotalMoneyTxt != null) hud.upgradeTotalMoneyTxt.Text = balance;
        if (hud?.menuTotalMoneyTxt != null) hud.menuTotalMoneyTxt.Text = balance;
    }

    public void WatchVideoForCoins()
    {
        Log.Info("---- MenuWatchVideo Click");
        AdManager.instance?.ShowRewardVideoWithCallback(VideoForCoinsWatched);
    }

    /// <summary>The framework's answer to the store's video: every watched video pays <see cref="VideoReward"/> coins.</summary>
    public void VideoForCoinsWatched(bool rewarded)
    {
        if (!rewarded) return;
        GameData.AddTotalMoney(VideoReward);
        AdManager.instance?.ShowToast(VideoReward + " Coins Added");
        if (totalMoneyTxt != null) totalMoneyTxt.Text = GameData.GetTotalMoney().ToString();
    }

    /// <summary>Puts the marker on <paramref name="button"/>.</summary>
    public void ShowMarkerOn(SceneObject button)
    {
        if (selectedImg == null) return;
        selectedImg.SetActive(true);
        selectedImg.Transform.Position = button.Transform.Position;
    }

    /// <summary>
    /// Moves the saved count past bows of the order that are already owned. True when a bow is left to
    /// sell at the saved count.
    /// </summary>
    private bool SkipOwnedBows()
    {
        int count = UnlockCount;
        int start = count;
        LoadCurrentBow? bow = null;
        while (count < UnlockLimit)
        {
            bow = ButtonAt(count)?.GetComponent<LoadCurrentBow>();
            if (bow == null || !bow.IsOwned) break;
            Log.Info("bow " + bow.bowNum + " is owned already; passing it over");
            count++;
        }
        if (count != start) UnlockCount = count;
        return count < UnlockLimit && bow is { IsOwned: false };
    }

    /// <summary>The bow button sold at position <paramref name="orderIndex"/> of the order, or null when the order or the buttons end there.</summary>
    private SceneObject? ButtonAt(int orderIndex)
    {
        if (orderIndex < 0 || orderIndex >= unlockNumbers.Length) return null;
        int k = unlockNumbers[orderIndex];
        return k >= 0 && k < allBowsButtons.Length ? allBowsButtons[k] : null;
    }

    private void SetUnlockButtonInteractable(bool on)
    {
        UiButton? button = unlockRamdomBtn?.GetComponent<UiButton>();
        if (button != null) button.Interactable = on;
    }
}
