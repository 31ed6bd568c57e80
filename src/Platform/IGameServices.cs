namespace Orchard.Platform;

/// <summary>
/// The game-services account of the player: sign-in, one leaderboard, achievements and the service's own screens.
/// Answers come back on the main thread, later than the call, each callback exactly once.
/// </summary>
/// <remarks>Call it from the main thread.</remarks>
public interface IGameServices
{
    /// <summary>Starts the client; <paramref name="debugLog"/> asks it to write what it does to the game's log.</summary>
    void Initialize(bool debugLog);

    /// <summary>Makes this client the game's account service; reports and screens are refused before it.</summary>
    void Activate();

    /// <summary>The leaderboard the leaderboard screen opens on.</summary>
    void SetDefaultLeaderboard(string leaderboardId);

    /// <summary>The player is signed in in this run.</summary>
    bool IsAuthenticated { get; }

    /// <summary>
    /// Signs the player in: interactively (the service's sign-in dialog) or silently (no dialog: it succeeds only for
    /// a player who signed in on this machine before). <paramref name="done"/> gets whether the player is signed in.
    /// </summary>
    void Authenticate(bool interactive, Action<bool> done);

    /// <summary>Opens the service's leaderboard screen over the game.</summary>
    void ShowLeaderboardScreen();

    /// <summary>Opens the service's achievements screen over the game.</summary>
    void ShowAchievementsScreen();

    /// <summary>Reports progress (percent, 100 unlocks) of achievement <paramref name="achievementId"/>; <paramref name="done"/> gets whether the service took it.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);

    /// <summary>Reports <paramref name="score"/> to leaderboard <paramref name="leaderboardId"/>; <paramref name="done"/> gets whether the service took it.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);
}
