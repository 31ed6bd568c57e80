/*
 * Holds the settings the ad pages work from and carries the game from launch to the menu. OnStart
 * runs OpenMenuScene as a sequence, which loads scene 1 after its wait; that load returns through
 * the SceneLoaded event to OnSceneLoaded, which decides whether to open the menu ad page.
 * IsMenuLoaded and IsMenuAdOpened keep the two steps from repeating.
 */
using System.Collections;
using Orchard.Engine;
using Orchard.Engine.Net;

namespace Orchard.Framework;

/// <summary>
/// The ad manager's fields that the remote configuration writes and its pages read, with their defaults,
/// and the smallest form of its start-up the configuration needs: the menu scene opens after 8 s, or at once
/// when the menu picture is there, and the menu cross-promotion page opens on the first arrival at the menu.
/// </summary>
public partial class AdManager
{
    public GameCategory Game_Category = GameCategory.Driving;
    public float menuAdDelay = 1.0f;
    public string AllCommonUrl = "";
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public string ShareUrl = "";
    public string? RateDesc;
    public string? ShareDesc;
    public int[] AdInPages = [1, 0, 0, 4, 0, 6];
    public List<int> RotationAdsList = [1, 2, 3];
    public List<int> RotationVideoAdsList = [1, 2, 3];
    public int AdDelay = 90;
    public float LcAdDelay;
    public float LfAdDelay;
    public float PreLfAdDelay;
    public float LsAdDelay;
    public float UpgradeAdDelay;
    public List<int> DiscountPopInMenu = [2, 3];
    public int[] UnlockPopIn_UP_LS = [2, 3];
    public int RateCoins;
    public int ShareCoins;
    public float LastAdShownTime = -90f;
    public Picture? menuAdImg;
    public string? MenuAdImgLink;
    public string? MenuAdLinkTo;
    public string? MgLink;
    public string? ExitLink;
    public bool IsMenuLoaded;
    public string MenuAdUrl = "";
    /// <summary>
    /// LCMoreGames pairs this list with MgLinkToList by index, so an entry whose picture is absent
    /// must stay as null rather than be removed.
    /// </summary>
    public List<Picture?> MgImgList = new();
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();

    private bool IsMenuAdOpened;

    protected override void OnCreate()
    {
        instance = this;
        // With the default 90 this gives -90, so at time 0 a full delay already lies behind the
        // last ad.
        LastAdShownTime = -AdDelay;
    }

    protected override void OnActivate() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDeactivate() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnStart()
    {
        if (!World.Settings.HasKey("IsGotWelcomeGift")) World.Settings.SetString("IsGotWelcomeGift", "true");
        StartSequence(OpenMenuScene(menuAdImg != null ? 0f : 8f, false));
    }

    public bool isWifi_OR_Data_Availble() => World.Application.Network.Reachability != NetworkReachability.None;

    public void SetInitialAdIndex()
    {
    }

    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        yield return new WaitForSeconds(waitTime);
        Log.Info($"---------- OpenMenuScene waited {waitTime} s, from XML {IsFromXml}, menu loaded {IsMenuLoaded}");
        // Sequences with different waits may overlap; the first one through sets the flag before
        // loading, and later ones end here.
        if (IsMenuLoaded) yield break;
        IsMenuLoaded = true;
        World.Scenes.Load(1);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.BuildIndex != 1) return;
        // The flag is set only after the page opens, so a menu arrival without a picture or page
        // instance leaves the chance to a later one.
        if (AdInPages.Length > 0 && AdInPages[0] == 1 && menuAdImg != null && !IsMenuAdOpened && MenuAdPage.instance != null)
        {
            MenuAdPage.instance.Open();
            IsMenuAdOpened = true;
        }
    }

    public void ShowLCMoreGames() => LCMoreGames.instance?.Open();

    public void HideLCMoreGames() => LCMoreGames.instance?.Close();
}
