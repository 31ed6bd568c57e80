/*
 * Checks how a world swaps scenes: when a requested load takes effect, in what order old objects
 * go and new ones wake, and how a background load is paced, held and forced through. Most tests
 * begin with TwoScenes, which registers the scenes and returns a host with a journal that the
 * probes and the SceneLoaded handler share. A test then requests a load, steps the host so that it
 * takes effect, and compares the journal, the progress or the surviving objects.
 */
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registration order sets the build index that tests load by: "Start" is 0 and "InGame" is 1.
    /// The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) TwoScenes(int levelCount = 4)
    {
        var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        host.World.Scenes.Register("Start", s => Build.Probe(s.CreateObject("start"), "s", journal));
        host.World.Scenes.Register("InGame", s => Levels(s, journal, levelCount));
        host.World.Scenes.SceneLoaded += (scene, _) => journal.Add($"loaded {scene.BuildIndex}");
        return (host, journal);
    }

    /// <summary>
    /// Each yield ends one chunk of building and reports the fraction built, so four levels give
    /// 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> Levels(Scene s, List<string> journal, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var level = s.CreateObject($"level{i}");
            Build.Probe(level, $"l{i}", journal);
            // Only level0 stays active. The others are switched off before the scene wakes, so
            // their probes write nothing during the load.
            level.SetActive(i == 0);
            yield return (i + 1f) / count;
        }
    }

    [Fact]
    public void LoadCompletesNextFrameWithCreationBeforeLoadedBeforeStart()
    {
        var (host, journal) = TwoScenes();
        using var _ = host;
        host.World.Scenes.Load(0);
        host.Step();
        // Drops the first scene's entries, so the list below holds only what the switch causes.
        journal.Clear();

        // The scene was registered as "InGame", so this also shows that lookup by name ignores
        // case.
        var op = host.World.Scenes.Load("ingame");
        Assert.False(op.IsDone);
        Assert.NotNull(host.World.Find("start")); // this frame carries on with the old objects
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(host.World.Find("start"));
        // The old scene is torn down first. SceneLoaded then comes after create and activate but
        // before start, so a handler sees awake objects that have not started.
        Assert.Equal(new[] { "s.deactivate", "s.destroyed", "l0.create", "l0.activate", "loaded 1", "l0.start", "l0.frame", "l0.late" }, journal);
        Assert.Equal("InGame", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void InactiveLevelGetsCreationOnFirstActivation()
    {
        var (host, journal) = TwoScenes();
        using var _ = host;
        host.World.Scenes.Load(1);
        host.Step();
        journal.Clear();
        var level3 = host.World.Scenes.ActiveScene.Roots.Single(o => o.Name == "level3");
        level3.SetActive(true);
        // No step follows SetActive, so create and activate must run inside that call; start is
        // not among them.
        Assert.Equal(new[] { "l3.create", "l3.activate" }, journal);
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var (host, journal) = TwoScenes(levelCount: 4);
        using var _ = host;
        var op = host.World.Scenes.LoadAsync(1);
        op.AllowActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        // Building counts for the first 0.9 of progress: one of four chunks gives 0.25 * 0.9 =
        // 0.225. After the fourth chunk the value stays at 0.9 while activation is held.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.False(op.IsDone);
        Assert.Empty(journal); // nothing of a scene still loading is awake
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("l0.create", journal);
    }

    /// <summary>
    /// With a build budget, a background load runs its chunks one after another until the budget is spent (each
    /// chunk here costs 3 ms of a fake real-time clock), at least one a frame; without one, one chunk a frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, new[] { 0.09f, 0.18f, 0.27f, 0.36f })]
    [InlineData(0.008, new[] { 0.27f, 0.54f, 0.81f, 0.9f })]
    [InlineData(0.001, new[] { 0.09f, 0.18f, 0.27f, 0.36f })]
    [InlineData(1.0, new[] { 0.9f, 0.9f, 0.9f, 0.9f })]
    public void BackgroundLoadBuildsChunksUntilItsBudgetIsSpent(double budget, float[] expected)
    {
        double realtime = 0;
        var world = new World(new WorldOptions { Realtime = () => realtime });
        world.Scenes.Register("Start", _ => { });
        world.Scenes.Register("InGame", s => Chunks(s, 10, () => realtime += 0.003));
        // With 0.008, chunks end at 3, 6 and 9 ms, so three fit in a frame and progress goes 0.27,
        // 0.54, 0.81, then 0.9 for the tenth. With 0.001 the first chunk already overspends, which
        // leaves one a frame.
        world.Scenes.BackgroundBuildBudget = budget;
        var op = world.Scenes.LoadAsync(1);
        op.AllowActivation = false;
        var progress = new List<float>();
        foreach (var _ in expected)
        {
            world.Step(1.0 / 60);
            progress.Add(MathF.Round(op.Progress, 3));
        }
        Assert.Equal(expected, progress);
        op.AllowActivation = true;
        // The limit of 20 frames turns a load that never finishes into a failed assertion instead
        // of a hang.
        for (int i = 0; i < 20 && !op.IsDone; i++) world.Step(1.0 / 60);
        Assert.True(op.IsDone);
        Assert.Equal(10, world.Scenes.ActiveScene.Roots.Count(o => o.Name.StartsWith("chunk", StringComparison.Ordinal)));

        static IEnumerable<float> Chunks(Scene s, int count, Action spend)
        {
            for (int i = 0; i < count; i++)
            {
                s.CreateObject($"chunk{i}");
                // Time is spent before the yield, so the loader sees this chunk's cost when it
                // decides whether to run another.
                spend();
                yield return (i + 1f) / count;
            }
        }
    }

    [Fact]
    public void SynchronousLoadForcesAHeldBackgroundLoadToFinishFirst()
    {
        var (host, journal) = TwoScenes();
        using var _ = host;
        var bg = host.World.Scenes.LoadAsync(1);
        bg.AllowActivation = false;
        // Five frames are enough to build all four chunks, so the load is now waiting only for
        // activation.
        host.StepFrames(5);
        host.World.Scenes.Load(0);
        host.Step();
        // The held load completes although AllowActivation is still false; otherwise it would
        // block the load queued behind it.
        Assert.True(bg.IsDone);
        Assert.Equal("Start", host.World.Scenes.ActiveScene.Name);
        Assert.Equal("loaded 0", journal[^4]); // then s.start, s.frame, s.late
    }

    [Fact]
    public void SurvivorsKeepTheirObjectsAcrossLoadsButChildrenCannotBeMarked()
    {
        var (host, journal) = TwoScenes();
        using var _ = host;
        var keeper = host.World.CreateObject("keeper");
        var child = keeper.CreateChild("child");
        var loner = host.World.CreateObject("loner");
        var looseChild = loner.CreateChild("loose");
        host.World.KeepAcrossLoads(keeper);
        // Marking a child logs a warning and has no effect, so looseChild is destroyed along with
        // its parent below.
        host.World.KeepAcrossLoads(looseChild);
        Assert.True(host.LogSink.Contains("only root objects", LogLevel.Warning));
        host.World.Scenes.Load(1);
        host.Step();
        Assert.False(keeper.IsDestroyed);
        // A child needs no mark of its own, because it survives with its kept root.
        Assert.False(child.IsDestroyed);
        Assert.True(looseChild.IsDestroyed);
        Assert.True(loner.IsDestroyed);
    }

    [Fact]
    public void ReloadMakesNewInstances()
    {
        var (host, journal) = TwoScenes();
        using var _ = host;
        host.World.Scenes.Load(1);
        host.Step();
        var first = host.World.Find("level0");
        host.World.Scenes.ReloadActive();
        host.Step();
        var second = host.World.Find("level0");
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        // One creation for each load shows that the reload built level0 again instead of reusing
        // it.
        Assert.Equal(2, journal.Count(j => j == "l0.create"));
    }
}
