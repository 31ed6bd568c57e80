using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// The game's account with the game services: signs the player in (with the dialog while the player never signed in,
/// silently afterwards; the automatic attempt once per process, on the menu), reports scores to the one leaderboard,
/// unlocks the achievement of a configured level when the player completes it while signed in, and opens the
/// service's leaderboard and achievements screens. Without a game-services client in the world it logs that once and
/// every call does nothing.
/// </summary>
public partial class PlayServicesController : Behaviour
{
    /// <summary>"true" once the player signed in successfully; never reset.</summary>
    public const string IsGoogleAuthenticateKey = "IsGoogleAuthenticate";

    /// <summary>How many achievement slots there are.</summary>
    public const int AchievementSlots = 10;

    public static PlayServicesController? instance;

    /// <summary>The level numbers (as the level-complete page reports them) that unlock achievements; position i unlocks slot i.</summary>
    public List<int> UnlockAchievementsInLvls = new();

    /// <summary>The leaderboard's identifier (a deployment setting).</summary>
    public string leaderboardId = "";

    /// <summary>The achievements' identifiers in slot order (a deployment setting); the first ten are used.</summary>
    public string[] achievementIdentifiers = [];

    /// <summary>The automatic sign-in check has run in this process.</summary>
    public bool IsCheckedSignIn;

    private string[] AchievementIds = new string[AchievementSlots];

    private IGameServices? _services;

    private bool IsAuthenticated => _services?.IsAuthenticated ?? false;

    protected override void OnCreate()
    {
        instance = this;
        IsCheckedSignIn = false;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        _services = World.Services.Get<IGameServices>();
        if (_services == null)
        {
            Log.Warning("---------- No game services on this device: no sign-in, leaderboard or achievements");
        }
        else
        {
            _services.Initialize(debugLog: true);
            _services.Activate();
            _services.SetDefaultLeaderboard(leaderboardId);
        }
        Log.Info("---------- play services authenticated=" + IsAuthenticated);
        for (int i = 0; i < AchievementSlots; i++)
            AchievementIds[i] = i < achievementIdentifiers.Length ? achievementIdentifiers[i] ?? "" : "";
    }

    /// <summary>The achievement identifier of slot <paramref name="slot"/> (empty when the deployment gave none).</summary>
    public string AchievementId(int slot) => AchievementIds[slot];

    /// <summary>The menu's sign-in check, once per process: the dialog while the player never signed in, else a silent sign-in.</summary>
    public void CheckAutoSignIn()
    {
        if (IsCheckedSignIn) return;
        if (World.Settings.GetString(IsGoogleAuthenticateKey, "false") == "false")
        {
            SignIn();
        }
        else
        {
            Log.Info("------------ Google Authenticating in background");
            _services?.Authenticate(interactive: false, SignInCallback);
        }
        IsCheckedSignIn = true;
    }

    /// <summary>Starts an interactive sign-in unless the player is signed in.</summary>
    public void SignIn()
    {
        if (IsAuthenticated) return;
        _services?.Authenticate(interactive: true, SignInCallback);
    }

    /// <summary>The service's answer to a sign-in.</summary>
    public void SignInCallback(bool success)
    {
        if (success)
        {
            Log.Info(" Signed in!");
            World.Settings.SetString(IsGoogleAuthenticateKey, "true");
        }
        else
        {
            Log.Info("------------ Sign-in failed");
        }
    }

    public void ShowLeaderBoards()
    {
        if (IsAuthenticated)
        {
            _services!.ShowLeaderboardScreen();
        }
        else
        {
            SignIn();
            Log.Info("Cannot show leaderboard: not authenticated");
        }
    }

    public void ShowAchievements()
    {
        if (IsAuthenticated)
        {
            _services!.ShowAchievementsScreen();
        }
        else
        {
            SignIn();
            Log.Info("Cannot show Achievements, not logged in");
        }
    }

    /// <summary>
    /// Unlocks the achievement of <paramref name="LvlNo"/> (its first position in <see cref="UnlockAchievementsInLvls"/>)
    /// when the player is signed in. Signed out, nothing is kept for later.
    /// </summary>
    public void Check_UnlockAchievement(int LvlNo)
    {
        if (!UnlockAchievementsInLvls.Contains(LvlNo)) return;
        int index = UnlockAchievementsInLvls.IndexOf(LvlNo);
        if (!IsAuthenticated) return;
        if (index >= AchievementSlots) return;
        string id = AchievementIds[index];
        if (string.IsNullOrEmpty(id))
        {
            Log.Info("Achievement slot " + index + " has no identifier");
            return;
        }
        _services!.ReportProgress(id, 100.0, success => Log.Info("Achievement unlocked " + success));
    }

    /// <summary>Reports <paramref name="score"/> to the leaderboard when the player is signed in.</summary>
    public void SubmitScoreToLB(int score)
    {
        if (!IsAuthenticated) return;
        _services!.ReportScore(score, leaderboardId, success => Log.Info("Score submitted to LB " + success));
    }
}
