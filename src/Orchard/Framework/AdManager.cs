using System.Collections;
using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>
/// The services framework's central singleton. It lives in the start scene on an object kept across every load,
/// runs the start-up (screen awake, the session count, the welcome gift on the first run, then the menu scene),
/// holds the monetization settings the remote configuration replaces, and turns each page report
/// (<see cref="RunActions"/>) into interstitial pre-loads and shows, rewarded-video pre-loads, pop-ups and game
/// services reports. Interstitials and rewarded videos rotate over three networks in the order of
/// <see cref="RotationAdsList"/> and <see cref="RotationVideoAdsList"/> (1 the first network, 2 the second,
/// 3 the engine vendor's, 0 switched off).
/// </summary>
/// <remarks>Main thread only; every delay is game time, so slow motion stretches it and a paused game holds it.</remarks>
public partial class AdManager : Behaviour
{
    public const string SessionCountKey = "SessionCount";
    public const string IsGotWelcomeGiftKey = "IsGotWelcomeGift";
    public const string MenuPageNavigationCountKey = "MenuPageNavigationCount";
    public const string LevelsPageNavigationCountKey = "LevelsPageNavigationCount";
    public const string UpgradePageNavigationCountKey = "UpgradePageNavigationCount";
    public const string NoAdsKey = "NoAds";
    public const string IsRatedKey = "IsRated";
    public const string IsFBSharedKey = "IsFBShared";
    public const string AllCommonFileName = "allcomman.xml";

    /// <summary>Seconds the start-up holds the loading overlay for the menu-ad picture before it opens the menu anyway.</summary>
    public const float MenuWaitWithoutPicture = 8f;

    /// <summary>The build index of the framework's menu scene (in this game the loading scene).</summary>
    public const int MenuSceneBuildIndex = 1;

    public static AdManager? instance;

    public const string _sUpgradeUnlocked = "UpgradeUnlockedA";
    public const string _sLevelsUnlocked = "LevelsUnlockedA";

    /// <summary>The full-screen loading overlay shown while the menu scene is awaited.</summary>
    public SceneObject? Loading;

    public GameCategory Game_Category = GameCategory.Driving;
    public float menuAdDelay = 1f;

    /// <summary>Where the common configuration file lives; the deployment settings set it.</summary>
    public string AllCommonUrl = AllCommonFileName;

    public List<int> RatingPopInLevels = [];
    public List<int> SharingPopInLevels = [];
    public string? ShareUrl;

    private bool IsMenuAdOpened;
    private bool IsUpgradeShownInMenu;
    private float PopUpDelayTime = 1f;
    private int PageNavigateCount;
    private int SessionCount;
    private int AdIndexAtRAdsList;
    private int AdIndexAtVideoRAdsList;

    public int WelcomeGiftReward;
    public int RewardToWatchAnotherVideo;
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
    public int VideoRewardCoins;
    public RewardType VideoRewardType = RewardType.WelcomeGift;
    public float LastAdShownTime;
    public Picture? menuAdImg;
    public string? MenuAdImgLink;
    public string? MenuAdLinkTo;
    public string? MgLink;
    public string? ExitLink;
    public bool IsMenuLoaded;
    public bool IsOpenUpgradeDiscountFrmPush;
    public bool IsOpenLevelDiscountFrmPush;
    public string MenuAdUrl = "";
    public List<Picture?> MgImgList = [];
    public List<string> MgImgLinkList = [];
    public List<string> MgLinkToList = [];
    public RewardVideoCallback? RewardSuccessEvent;

    private int RotationAdCheckCount;
    private int RotationVideoAdCheckCount;

    /// <summary>The ad network adapter the manager asks for loads and shows; the run's <see cref="AdController"/> unless a host sets another.</summary>
    public IAdAdapter Adapter { get; set; } = AdControllerAdapter.Shared;

    /// <summary>The slot of <see cref="RotationAdsList"/> whose network shows the next interstitial.</summary>
    public int InterstitialIndex => AdIndexAtRAdsList;

    /// <summary>The slot of <see cref="RotationVideoAdsList"/> whose network shows the next rewarded video.</summary>
    public int VideoIndex => AdIndexAtVideoRAdsList;

    /// <summary>The number of this session, as the last pop-up check read it (0 before the first check).</summary>
    public int CurrentSessionCount => SessionCount;

    /// <summary>All upgrades were bought (settings int "UpgradeUnlockedA").</summary>
    public static int UpgradeUnlocked
    {
        get => Store.GetInt(_sUpgradeUnlocked, 0);
        set => Store.SetInt(_sUpgradeUnlocked, value);
    }

    /// <summary>All levels were bought (settings int "LevelsUnlockedA").</summary>
    public static int LevelsUnlocked
    {
        get => Store.GetInt(_sLevelsUnlocked, 0);
        set => Store.SetInt(_sLevelsUnlocked, value);
    }

    private static Engine.Storage.ISettingsStore Store =>
        World.Current?.Settings ?? throw new InvalidOperationException("The ad manager's keys need a running world (World.Current is not set).");

    private Engine.Storage.ISettingsStore Settings => World.Settings;

    private float GameTime => Time.Time;

    protected override void OnCreate()
    {
        instance = this;
        LastAdShownTime = -AdDelay;
        if (MenuAdFileName(Game_Category) is { } file) MenuAdUrl = RemoteFolder(AllCommonUrl) + file;
    }

    protected override void OnActivate() => World.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDeactivate() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        World.Screen.SleepTimeout = Screen.NeverSleep;
        Loading?.SetActive(true);
        LoadFirstScene();
        SessionCount = Settings.GetInt(SessionCountKey, 0);
        Settings.SetInt(SessionCountKey, SessionCount + 1);
        Object.Name = "AdManager";
        SetInitialAdIndex();
    }

    /// <summary>The menu-ad configuration file of a game category; null for a value outside the enumeration.</summary>
    public static string? MenuAdFileName(GameCategory category) => category switch
    {
        GameCategory.Driving => "Driving.xml",
        GameCategory.Simulation => "Simulation.xml",
        GameCategory.Action => "Action.xml",
        GameCategory.Racing => "Racing.xml",
        GameCategory.Casual => "Casual.xml",
        GameCategory.Tapping => "Tapping.xml",
        GameCategory.Match3 => "Match3.xml",
        GameCategory.Other => "Innovative.xml",
        _ => null,
    };

    /// <summary>The folder part of a location, up to and including its last '/' (empty when it has none).</summary>
    private static string RemoteFolder(string location)
    {
        int slash = location.LastIndexOf('/');
        return slash < 0 ? "" : location[..(slash + 1)];
    }

    /// <summary>
    /// The start-up's hand-over: on the very first run it opens the welcome-gift page (which calls back here when
    /// it closes); otherwise it shows the loading overlay and opens the menu scene, at once when the menu-ad
    /// picture is there, else after <see cref="MenuWaitWithoutPicture"/> seconds.
    /// </summary>
    public void LoadFirstScene()
    {
        Loading?.SetActive(false);
        if (Settings.HasKey(IsGotWelcomeGiftKey))
        {
            if (IsMenuLoaded) return;
            Loading?.SetActive(true);
            StartSequence(OpenMenuScene(menuAdImg != null ? 0f : MenuWaitWithoutPicture, false));
            return;
        }
        Settings.SetString(IsGotWelcomeGiftKey, "true");
        if (WelcomeGiftPage.instance is { } page)
        {
            Log.Info("------- First run: the welcome gift page opens");
            page.Open();
            return;
        }
        // Without the welcome page the start-up goes on as if the player had closed it.
        Log.Info("------- No welcome gift page in the start scene; going on to the menu");
        LoadFirstScene();
    }

    /// <summary>Waits <paramref name="waitTime"/> seconds of game time, then opens the menu scene unless it was opened already.</summary>
    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        Log.Info("------- OpenMenuScene waitTime=" + waitTime + " IsFromXml=" + IsFromXml);
        yield return new WaitForSeconds(waitTime);
        if (IsMenuLoaded) yield break;
        IsMenuLoaded = true;
        World.Scenes.Load(MenuSceneBuildIndex);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.BuildIndex != MenuSceneBuildIndex) return;
        Loading?.SetActive(false);
        if (AdInPages.Length > 0 && AdInPages[0] == 1 && menuAdImg != null && !IsMenuAdOpened && MenuAdPage.instance is { } menuAd)
        {
            menuAd.Open();
            IsMenuAdOpened = true;
        }
    }

    /// <summary>True when the network is reachable through a carrier data link or a local area network.</summary>
    public bool isWifi_OR_Data_Availble() => World.Application.Network.Reachability != Engine.Net.NetworkReachability.None;

    public void SubmitScore(int score) => PlayServicesController.instance?.SubmitScoreToLB(score);

    public void UnlockAchievements(int LvlNo) => PlayServicesController.instance?.Check_UnlockAchievement(LvlNo);

    public void ShowLeaderBoards() => PlayServicesController.instance?.ShowLeaderBoards();

    public void ShowAchievements() => PlayServicesController.instance?.ShowAchievements();

    public void ShowMoreGames() => WebViewController.instance?.ShowMoreGames();

    public void ShowSocialBtns() => SocialBtnsController.instance?.Open();

    public void HideSocialBtns() => SocialBtnsController.instance?.Close();

    public void ShowLCMoreGames() => LCMoreGames.instance?.Open();

    public void HideLCMoreGames() => LCMoreGames.instance?.Close();
}
