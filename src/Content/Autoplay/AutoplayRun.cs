using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Autoplay;

/// <summary>Plays one level headless with the autoplayer from a fresh start, as <c>levels check</c> and the tests do.</summary>
public static class AutoplayRun
{
    /// <summary>A level is given up as lost after this much game time.</summary>
    public const double DefaultTimeLimit = 240;

    public sealed record Result(LevelOutcome Outcome, ulong StateHash, int Frames);

    /// <summary>
    /// Opens the gameplay scene on level <paramref name="level"/>, plays it through the menu and briefing, and stops on
    /// the result page. Frames last 1/60 s unless <paramref name="frameTimes"/> gives each frame's real length (a
    /// window on a busy machine).
    /// </summary>
    public static Result PlayLevel(int level, ulong seed = 1, double timeLimit = DefaultTimeLimit, string? levelFolder = null, Func<double>? frameTimes = null)
    {
        using var game = new HeadlessGame(seed, levelFolder: levelFolder);
        Autoplayer player = Autoplayer.Attach(game.World, seed);
        game.Open(level);
        World world = game.World;
        bool ended = frameTimes == null
            ? game.Host.StepUntil(() => player.Outcomes.Count > 0, timeLimit)
            : StepUntil(game, () => player.Outcomes.Count > 0, timeLimit, frameTimes);
        LevelOutcome outcome;
        if (ended)
        {
            outcome = player.Outcomes[0];
            // The result page follows 2 to 2.5 s later; the final state is taken there.
            GameHud? hud = GameManager._instance?._hud;
            game.Host.StepUntil(() => hud == null || hud.PreLc.ActiveInHierarchy || hud.levelFailed.ActiveInHierarchy, 10);
        }
        else
        {
            LevelManager? lm = GameManager._instance?.levelManager;
            int given = lm?.GetComponent<Orchard.Content.Scenes.LevelContent>()?.Level.TotalArrows ?? 0;
            outcome = new LevelOutcome(level, given, lm?.totalTarget ?? 0, false, given - (lm?.totalArrows ?? 0), world.Time.TimeAsDouble, "timed out");
        }
        return new Result(outcome, StateHash(world), world.Time.FrameCount);
    }

    private static bool StepUntil(HeadlessGame game, Func<bool> done, double timeLimit, Func<double> frameTimes)
    {
        double start = game.World.Time.TimeAsDouble;
        while (!done())
        {
            if (game.World.Time.TimeAsDouble - start > timeLimit) return false;
            game.Host.Step(frameTimes());
        }
        return true;
    }

    /// <summary>A fingerprint of the scene: every active object's name and place, the counts and the saved progress.</summary>
    public static ulong StateHash(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(string s)
        {
            foreach (char ch in s)
            {
                h ^= ch;
                h *= 1099511628211UL;
            }
        }
        foreach (SceneObject o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            Vector3 p = o.Transform.Position;
            Mix(string.Create(CultureInfo.InvariantCulture, $"{o.Name}|{p.X:F4}|{p.Y:F4}|{p.Z:F4};"));
        }
        GameManager? game = GameManager._instance;
        Mix(string.Create(CultureInfo.InvariantCulture, $"{game?.currentTarget}|{game?.levelManager?.totalArrows}|{world.Settings.GetInt("unlockedLevels")}|{world.Settings.GetInt("totalMoney")}|{world.Time.FrameCount}"));
        return h;
    }
}
