using System.Globalization;
using Orchard.Engine;

namespace Orchard.Platform.Simulated.GameServices;

/// <summary>
/// The game services on the desktop: a sign-in dialog in the window over the paused game, the leaderboard and
/// achievements screens drawn from <see cref="GamesRecord"/>, and reports kept in that record. Steered by the
/// <c>games.*</c> knobs (and <c>offline</c>); every outcome is one log line starting "[sim games]". Answers arrive on
/// the main thread in a later frame, as a service's would.
/// </summary>
public sealed class SimulatedGameServices : IGameServices
{
    /// <summary>How the sign-in dialog is answered: <c>ask</c> (the player taps), <c>cancel</c> (cancelled by itself), <c>fail</c> (the service refuses).</summary>
    public const string SignInKnob = "games.signin";

    /// <summary>true: the service cannot be reached (no dialog, every sign-in and report fails).</summary>
    public const string OfflineKnob = "games.offline";

    /// <summary>0..1: the chance that a score or achievement report fails at the service.</summary>
    public const string ReportFailKnob = "games.reportfail";

    /// <summary>Real seconds after which a dialog under <c>games.signin=cancel</c> cancels itself.</summary>
    public const double SelfCancelSeconds = 0.75;

    private readonly World _world;
    private readonly SimKnobs _knobs;
    private readonly GameRandom _random;
    private readonly TimeProvider _clock;
    private readonly Func<IReadOnlyList<string>> _catalogue;
    private bool _initialized, _active;
    private string _defaultLeaderboard = "";
    private SignInDialog? _dialog;

    public SimulatedGameServices(World world, SimKnobs knobs, GamesRecord record, TimeProvider clock, Func<IReadOnlyList<string>>? achievements = null, ulong? seed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(knobs);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(clock);
        _world = world;
        _knobs = knobs;
        Record = record;
        _clock = clock;
        _catalogue = achievements ?? (static () => []);
        _random = new GameRandom((seed ?? world.Random.Seed) ^ 0x6A3E_5E27_1CE5_0002UL);
        DeclareKnobs(knobs);
    }

    /// <summary>The player's record the screens show.</summary>
    public GamesRecord Record { get; }

    /// <summary>The game's achievements as the service lists them (locked ones too), in order.</summary>
    public IReadOnlyList<string> Achievements => _catalogue();

    public bool IsAuthenticated { get; private set; }

    /// <summary>The sign-in dialog on screen, or null.</summary>
    public SignInDialog? Dialog => _dialog is { IsOpen: true } ? _dialog : null;

    /// <summary>Declares the knobs the stand-in reads (for the command line and its help).</summary>
    public static void DeclareKnobs(SimKnobs knobs)
    {
        ArgumentNullException.ThrowIfNull(knobs);
        knobs.Declare(SignInKnob, "ask", "ask | cancel | fail: the game-services sign-in dialog waits for a tap, cancels itself, or fails at the service");
        knobs.Declare(OfflineKnob, "false", "true: the game services cannot be reached; sign-in and reports fail");
        knobs.Declare(ReportFailKnob, "0", "0..1: the chance that a score or achievement report fails at the game services");
    }

    /// <summary>Makes the stand-in for <paramref name="world"/> with its record in <paramref name="dataFolder"/> and registers it as the world's <see cref="IGameServices"/>.</summary>
    public static SimulatedGameServices Install(World world, SimKnobs knobs, string? dataFolder, TimeProvider clock, Func<IReadOnlyList<string>>? achievements = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = new SimulatedGameServices(world, knobs, GamesRecord.Open(dataFolder, world.Log), clock, achievements);
        world.Services.Set<IGameServices>(services);
        world.Services.Set(services);
        return services;
    }

    private bool Offline => _knobs.GetBool(OfflineKnob, false) || _knobs.GetBool(SimAdKnobs.Offline, false) || _world.Application.Network.IsForcedOffline;

    private void Say(string line) => _world.Log.Info("[sim games] " + line);

    private void Answer(Action<bool> done, bool result) => _world.MainThread.Post(() => done(result));

    public void Initialize(bool debugLog)
    {
        _initialized = true;
        Say($"initialised (debug log {(debugLog ? "on" : "off")})");
    }

    public void Activate()
    {
        if (!_initialized) Say("activated before it was initialised");
        _active = true;
    }

    public void SetDefaultLeaderboard(string leaderboardId)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        _defaultLeaderboard = leaderboardId;
    }

    public void Authenticate(bool interactive, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!_active)
        {
            Say("sign-in refused: the client is not active");
            Answer(done, false);
            return;
        }
        if (IsAuthenticated)
        {
            Answer(done, true);
            return;
        }
        if (Offline)
        {
            Say($"{(interactive ? "sign-in" : "silent sign-in")} failed: the service cannot be reached");
            Answer(done, false);
            return;
        }
        if (!interactive)
        {
            bool ok = Record.SignedInBefore && !IsFailing;
            Say(ok ? "silent sign-in: signed in" : IsFailing ? "silent sign-in failed at the service" : "silent sign-in: nobody signed in here before");
            if (ok) IsAuthenticated = true;
            Answer(done, ok);
            return;
        }
        if (Dialog != null)
        {
            // One dialog at a time: a second request waits for the same answer.
            _dialog!.Answered += ok => done(ok);
            return;
        }
        _dialog = new SignInDialog(_knobs.GetString(SignInKnob).Trim().Equals("cancel", StringComparison.OrdinalIgnoreCase) ? SelfCancelSeconds : null);
        _dialog.Answered += ok => OnDialog(ok, done);
        _world.Overlays.Open(_dialog);
        Say("sign-in dialog open");
    }

    private bool IsFailing => _knobs.GetString(SignInKnob).Trim().Equals("fail", StringComparison.OrdinalIgnoreCase);

    private void OnDialog(bool signIn, Action<bool> done)
    {
        _dialog = null;
        if (!signIn)
        {
            Say("sign-in cancelled");
            Answer(done, false);
            return;
        }
        if (IsFailing || Offline)
        {
            Say("sign-in failed at the service");
            Answer(done, false);
            return;
        }
        IsAuthenticated = true;
        Record.MarkSignedIn();
        Say("signed in");
        Answer(done, true);
    }

    public void ShowLeaderboardScreen()
    {
        if (!CanShow("leaderboard")) return;
        string id = _defaultLeaderboard;
        string best = Record.BestScores.TryGetValue(id, out long score) ? score.ToString("N0", CultureInfo.InvariantCulture) : "";
        _world.Overlays.Open(new GamesPanel(GamesPanel.LeaderboardName, "Leaderboard",
            best.Length == 0 ? [("No score yet", "Finish a level to set one")] : [("Your best score", best)]));
        Say($"leaderboard screen open ({(id.Length == 0 ? "no default leaderboard" : id)}, best {(best.Length == 0 ? "none" : best)})");
    }

    public void ShowAchievementsScreen()
    {
        if (!CanShow("achievements")) return;
        var rows = new List<(string, string)>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (string id in Achievements.Concat(Record.Unlocked.Keys))
        {
            if (!listed.Add(id)) continue;
            rows.Add((Title(id), Record.Unlocked.TryGetValue(id, out DateTimeOffset at)
                ? "Unlocked " + at.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)
                : "Locked"));
        }
        if (rows.Count == 0) rows.Add(("No achievements", ""));
        _world.Overlays.Open(new GamesPanel(GamesPanel.AchievementsName, "Achievements", rows));
        Say($"achievements screen open ({Record.Unlocked.Count} of {listed.Count} unlocked)");
    }

    private bool CanShow(string screen)
    {
        if (_active && IsAuthenticated && Dialog == null) return true;
        Say($"{screen} screen refused: {(!_active ? "the client is not active" : !IsAuthenticated ? "not signed in" : "the sign-in dialog is open")}");
        return false;
    }

    /// <summary>An achievement's identifier as a title: its words, the first capitalised.</summary>
    public static string Title(string id)
    {
        string words = id.Replace('_', ' ').Replace('.', ' ').Trim();
        return words.Length == 0 ? id : char.ToUpperInvariant(words[0]) + words[1..];
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        ArgumentNullException.ThrowIfNull(done);
        if (!Reportable($"achievement {achievementId}", done)) return;
        if (percent < 100)
        {
            Say($"achievement {achievementId} at {percent.ToString(CultureInfo.InvariantCulture)} %: not unlocked yet");
            Answer(done, true);
            return;
        }
        bool first = Record.Unlock(achievementId, _clock.GetUtcNow());
        Say(first ? $"achievement {achievementId} unlocked" : $"achievement {achievementId} was unlocked already");
        Answer(done, true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(done);
        if (!Reportable($"score {score} to {leaderboardId}", done)) return;
        bool best = Record.OfferScore(leaderboardId, score);
        Say(best ? $"score {score} to {leaderboardId}: a new best" : $"score {score} to {leaderboardId}: kept (best {Record.BestScores[leaderboardId]})");
        Answer(done, true);
    }

    private bool Reportable(string what, Action<bool> done)
    {
        string? refusal = !_active ? "the client is not active"
            : !IsAuthenticated ? "not signed in"
            : Offline ? "the service cannot be reached"
            : Roll(_knobs.GetChance(ReportFailKnob, 0)) ? "the service refused it"
            : null;
        if (refusal == null) return true;
        Say($"{what} failed: {refusal}");
        Answer(done, false);
        return false;
    }

    private bool Roll(double chance) => chance >= 1 || (chance > 0 && _random.Value < chance);
}
