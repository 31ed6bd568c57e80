using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Progress;

/// <summary>
/// One bow button of the store: shows the bow's price or "Select", a lock while the bow is not owned,
/// and equips the bow when pressed if the player owns it. Bow 1 is owned from the start.
/// </summary>
public class LoadCurrentBow : Behaviour
{
    /// <summary>The price label; may be absent.</summary>
    public UiText? costTxt;

    /// <summary>The price shown.</summary>
    public int cost;

    /// <summary>The bow number, from 1.</summary>
    public int bowNum;

    public SceneObject? lockImg;

    /// <summary>The settings key that marks bow <paramref name="bow"/> as owned with "true".</summary>
    public static string UnlockedKey(int bow) => "bowUnlocked" + bow;

    /// <summary>True for bow 1 and for every bow saved as unlocked.</summary>
    public bool IsOwned => bowNum == 1 || IsUnlocked;

    private bool IsUnlocked => GameData.Store.GetString(UnlockedKey(bowNum)) == "true";

    protected override void OnStart() => ShowOwned();

    /// <summary>The price or "Select", and the lock, as the saved ownership says (again after a purchase of every bow).</summary>
    public void ShowOwned()
    {
        if (costTxt != null) costTxt.Text = cost.ToString();
        if (IsUnlocked && costTxt != null) costTxt.Text = "Select";
        if (bowNum == 1 && costTxt != null) costTxt.Text = "Select";
        if (IsUnlocked) lockImg?.SetActive(false);
    }

    /// <summary>Unlocks and equips this bow unless it is unlocked already. It takes no coins: the store does.</summary>
    public void Buy()
    {
        if (IsUnlocked) return;
        Log.Info("can buy " + GameData.Store.GetString(UnlockedKey(bowNum)));
        using SettingsGroup save = GameData.Store.Group();
        GameData.Store.SetString(UnlockedKey(bowNum), "true");
        lockImg?.SetActive(false);
        GameData.SetSelectedBow(bowNum);
        Log.Info("set Bow ");
        CurrentGunSwitch._instance?.SetCurrentBow();
        if (costTxt != null) costTxt.Text = "Select";
    }

    /// <summary>The bow button: equips the bow if it is owned and moves the store's marker onto it.</summary>
    public void SelectBow()
    {
        Log.Info("selected bow is  " + bowNum);
        if (!IsOwned)
        {
            Log.Info("canot load");
            return;
        }
        Log.Info("CanLoadLevel");
        GameData.SetSelectedBow(bowNum);
        Log.Info("set Bow ");
        BowSelection._instance?.ShowMarkerOn(Object);
        CurrentGunSwitch._instance?.SetCurrentBow();
    }
}
