/*
 * Runs short scripts through ScriptRunner against a tiny game and checks the failure text and the
 * transcript. SmallGame registers and loads a scene with one button, a cover above it and a Ticker
 * whose timers give the scripts known moments: tick 1 at one second, when the cover also goes, and
 * tick 2 at two. Run ties the parts together, giving the runner a factory so that it can build a
 * game whenever it needs a fresh one.
 */
using Orchard.Content.Scripting;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.UI;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Tests.Scripting;

/// <summary>The runner on a small scene: log expectations follow the order of the log, taps go through the UI, knobs must exist.</summary>
public sealed class ScriptRunnerTests
{
    /// <summary>A scene with one button that logs a framework line when tapped, and a behaviour that logs on a timer.</summary>
    private sealed class SmallGame : IScriptGame
    {
        private readonly HeadlessHost _host = new(makeCurrent: false);

        public SmallGame(SimKnobs knobs)
        {
            Knobs = knobs;
            _host.World.Scenes.Register("One", scene =>
            {
                SceneObject canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<UiRect>().Stretch();
                canvas.AddComponent<Canvas>();
                UiButton button = UiFactory.CreateButton(canvas.Transform, "Go", Color.White);
                button.OnClick += () => _host.World.Log.Info("------ tapped");
                // A page over the button for the first second.
                SceneObject cover = scene.CreateObject("Cover");
                cover.AddComponent<UiRect>().Stretch();
                // The higher sort order puts this canvas over the button's, so its full-window
                // shade takes the taps until Ticker hides it.
                cover.AddComponent(new Canvas { SortOrder = 5 });
                UiFactory.CreateImage(cover.Transform, "Shade", Color.Black).Rect!.Stretch();
                scene.CreateObject("Clock").AddComponent(new Ticker { Cover = cover });
            });
            _host.World.Scenes.Load("One");
        }

        public World World => _host.World;
        public SimKnobs Knobs { get; }
        public double FrameTime => _host.FrameTime;
        public void Step() => _host.Step();
        public void Dispose() => _host.Dispose();
    }

    private sealed class Ticker : Behaviour
    {
        public SceneObject? Cover;

        protected override void OnStart()
        {
            // Expected times in the scripts rest on these two delays; changing one changes which
            // rows of the tests can pass.
            Invoke(First, 1f);
            Invoke(Second, 2f);
        }

        private void First()
        {
            World.Log.Info("------ tick 1");
            Cover?.SetActive(false);
        }

        private void Second() => World.Log.Info("------ tick 2");
    }

    /// <summary>
    /// A null failure means that the script passed. Only net.fill is declared, which is why a
    /// script setting nett.fill is refused. The knobs are created outside the factory, so games
    /// built in one run share them.
    /// </summary>
    private static (string? Failure, string Output) Run(string script)
    {
        var knobs = new SimKnobs();
        knobs.Declare("net.fill", "1", "test");
        var output = new StringWriter();
        string? failure = new ScriptRunner(() => new SmallGame(knobs), output).Run(ScriptParser.Parse(script, "t.txt"));
        return (failure, output.ToString());
    }

    [Fact]
    public void ATapReachesTheButtonAndTheFrameworkLinesAreTranscribed()
    {
        (string? failure, string output) = Run("tap Canvas/Go\nexpect log ------ tapped within 0.1\n");
        // The tap cannot land at once, because the cover blocks it for the first second; it
        // succeeds by retrying within its default wait.
        Assert.Null(failure);
        Assert.Contains("| ------ tapped", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A matched log line moves the search past it: after tick 2 is found, tick 1 lies behind and
    /// can no longer match. Lines not yet passed stay findable, so after "wait 2.5" tick 2 is found
    /// with no wait at all, and after a tap that had to wait for the cover, tick 1 is still found
    /// before the tapped line.
    /// </summary>
    [Theory]
    [InlineData("expect log tick 1\nexpect log tick 2\n", null)]
    [InlineData("expect log tick 2\nexpect log tick 1 within 1\n", "t.txt:2: no log line matched \"tick 1\" within 1 s")]
    [InlineData("expect log tick 1 within 0.5\n", "t.txt:1: no log line matched \"tick 1\" within 0.5 s")]
    [InlineData("expect no log tick 2 for 1.5\n", null)]
    [InlineData("expect no log tick for 1.5\n", "t.txt:1: the log line \"------ tick 1\" came")]
    [InlineData("wait 2.5\nexpect log tick 2 within 0\n", null)]
    [InlineData("tap Canvas/Gone within 0.2\n", "t.txt:1: no object 'Canvas/Gone' is shown")]
    [InlineData("tap Canvas/Go within 0.5\n", "t.txt:1: 'Canvas/Go' is covered by 'Cover/Shade'")]
    [InlineData("tap Canvas/Go\nexpect log tick 1\nexpect log tapped within 0.1\n", null)]
    [InlineData("expect hidden Canvas/Go within 0.2\n", "t.txt:1: 'Canvas/Go' is still shown")]
    [InlineData("expect text Canvas/Go x within 0.1\n", "t.txt:1: 'Canvas/Go' holds 0 labels")]
    [InlineData("sim net.fill=0\nsim nett.fill=0\n", "t.txt:2: unknown simulation setting 'nett.fill'")]
    [InlineData("expect key nothing missing\nexpect key nothing 3 within 0.1\n", "t.txt:2: key 'nothing' should hold 3, but it does not exist")]
    public void ExpectationsHoldOrFailWithTheirReason(string script, string? failure)
    {
        (string? got, _) = Run(script);
        // Only the start of a failure is compared, so the runner may add details after it.
        if (failure == null) Assert.Null(got);
        else Assert.StartsWith(failure, got, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tick 2 has already moved the search past the first game's tick 1. The second expectation can
    /// therefore hold only if a new game starts its timers again and logs tick 1 about one second
    /// after the restart.
    /// </summary>
    [Fact]
    public void ARestartStartsAFreshGameAndLogLinesAreLookedForInIt()
    {
        (string? failure, string output) = Run("expect log tick 2\nrestart\nexpect log tick 1 within 1.2\n");
        Assert.Null(failure);
        Assert.Contains("restarted", output, StringComparison.Ordinal);
    }
}
