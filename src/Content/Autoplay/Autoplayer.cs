using System.Numerics;
using Orchard.Content.Hud;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Autoplay;

/// <summary>
/// Plays the gameplay scene through the same input a person gives: taps on the pages' buttons, finger drags in the aim
/// zone and a held press on the shoot control. It picks an apple it can hit without touching anyone, aims at where the
/// apple will be when the arrow arrives, draws the bow, waits until the bow is armed and the moment is right, and lets
/// go. It declines the continue offer, so a level counts as won only with the arrows it gives. The same seed and the
/// same scene give the same play.
/// </summary>
/// <remarks>A world system: it looks at the scene after each frame and queues its touches for the next.</remarks>
public sealed partial class Autoplayer : IWorldSystem
{
    private const int AimFinger = 0;
    private const int ShootFinger = 1;
    private const int TapFinger = 2;

    private readonly World _world;
    private readonly GameRandom _random;
    private readonly Queue<Action> _script = new();
    private readonly List<LevelOutcome> _outcomes = new();

    private GameManager? _game;
    private HudControls? _controls;
    private int _wait;
    private int _closeBriefingAt = -1;
    private double _playStart = -1;
    private int _level;
    private int _arrowsGiven;
    private bool _recorded;
    private float _degreesPerPixel = 0.12f;
    private readonly FrameTimes _frames = new();

    private Autoplayer(World world, ulong seed, bool campaign)
    {
        _world = world;
        _random = new GameRandom(seed);
        Campaign = campaign;
    }

    /// <summary>Goes on to the next level after a win and replays after a loss, for ever (the window's demo).</summary>
    public bool Campaign { get; }

    /// <summary>Every level finished so far, in order.</summary>
    public IReadOnlyList<LevelOutcome> Outcomes => _outcomes;

    /// <summary>A level ended; the outcome is also in <see cref="Outcomes"/>.</summary>
    public event Action<LevelOutcome>? LevelFinished;

    /// <summary>Starts playing the scene of <paramref name="world"/> from the next frame.</summary>
    public static Autoplayer Attach(World world, ulong seed, bool campaign = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var player = new Autoplayer(world, seed, campaign);
        world.AddSystem(player);
        return player;
    }

    void IWorldSystem.BeforeRender() => Update();

    private Input Input => _world.Input;

    private void Update()
    {
        _frames.Add(_world.Time.UnscaledDeltaTime);
        if (_script.Count > 0)
        {
            _script.Dequeue()();
            return;
        }
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (HandleFrameworkPages()) return;
        if (!FindScene()) return;
        GameManager game = _game!;
        GameHud hud = game._hud;
        HudControls c = _controls!;

        if (Finished(game, hud, c)) return;
        if (hud.MenuPage.ActiveInHierarchy)
        {
            Tap(c.Play.GetComponent<UiRect>()!);
            _wait = 40;
            return;
        }
        if (hud.TaskPage.ActiveInHierarchy)
        {
            // The briefing is read before it is closed; its numbers fill in a tenth of a second after it opens.
            if (_closeBriefingAt < 0) _closeBriefingAt = _world.Time.FrameCount + 12 + _random.Range(0, 12);
            if (_world.Time.FrameCount < _closeBriefingAt) return;
            _closeBriefingAt = -1;
            Tap(c.CloseTask.GetComponent<UiRect>()!);
            BeginLevel(game);
            return;
        }
        if (hud.watchVideoPage.ActiveInHierarchy)
        {
            Tap(c.GiveUp.GetComponent<UiRect>()!);
            _wait = 20;
            return;
        }
        if (_playStart >= 0 && !game.isLevelComplete && !game.isLevelFailed) Play(game, c);
    }

    private bool FindScene()
    {
        if (_game != null && !_game.IsDestroyed && _controls != null && !_controls.IsDestroyed) return true;
        _game = GameManager._instance;
        if (_game == null || _game.IsDestroyed || !_game.IsLive) return false;
        _controls = _world.FindObjectOfType<HudControls>();
        _playStart = -1;
        ResetShot();
        return _controls != null;
    }

    private void BeginLevel(GameManager game)
    {
        _playStart = _world.Time.TimeAsDouble;
        _level = _world.Settings.GetInt("unlockedLevels");
        _arrowsGiven = game.levelManager?.totalArrows ?? 0;
        _recorded = false;
        ResetShot();
    }

    /// <summary>Records the end of a level and, in a campaign, moves on; true while a result is on screen.</summary>
    private bool Finished(GameManager game, GameHud hud, HudControls c)
    {
        if (_playStart < 0) return false;
        bool failedPage = hud.levelFailed.ActiveInHierarchy;
        bool won = game.isLevelComplete && !game.isLevelFailed;
        if (!_recorded && (won || game.isLevelFailed || failedPage))
        {
            _recorded = true;
            ReleaseFingers();
            int left = game.levelManager?.totalArrows ?? 0;
            string reason = won ? "all apples down" : game.currentTarget < (game.levelManager?.totalTarget ?? 0) && left <= 0 ? "out of arrows" : "a person was hit";
            var outcome = new LevelOutcome(_level, _arrowsGiven, game.levelManager?.totalTarget ?? 0, won, _arrowsGiven - left, _world.Time.TimeAsDouble - _playStart, reason);
            _outcomes.Add(outcome);
            _world.Log.Info($"Autoplay: level {outcome.Level} {(won ? "won" : "lost")} with {outcome.ArrowsUsed} of {outcome.ArrowsGiven} arrows ({outcome.Reason})");
            LevelFinished?.Invoke(outcome);
        }
        if (!_recorded) return false;
        if (!Campaign) return true;
        if (c.Gift.Page.ActiveInHierarchy)
        {
            // A gift bow costs a video; the demo goes on without it.
            Tap(c.Gift.DeclineButton.GetComponent<UiRect>()!);
            _wait = 30;
        }
        else if (hud.PreLc.ActiveInHierarchy && c.Complete.canClick)
        {
            Tap(c.Next.GetComponent<UiRect>()!);
            _wait = 30;
            _playStart = -1;
        }
        else if (failedPage)
        {
            Tap(c.FailedRetry.GetComponent<UiRect>()!);
            _wait = 30;
            _playStart = -1;
        }
        return true;
    }

    private void Tap(UiRect control)
    {
        Vector2 at = control.WindowRect.Center;
        _script.Enqueue(() => Input.PointerDown(TapFinger, at));
        _script.Enqueue(() => Input.PointerUp(TapFinger, at));
    }

    private void ReleaseFingers()
    {
        _script.Clear();
        if (_shootHeld) Input.PointerCancel(ShootFinger);
        if (_aimHeld) Input.PointerCancel(AimFinger);
        _shootHeld = false;
        _aimHeld = false;
    }
}
