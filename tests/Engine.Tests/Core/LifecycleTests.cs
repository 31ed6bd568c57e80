/*
 * Checks when the lifecycle hooks run and in what order. Most tests attach a Probe that writes its
 * hooks to a journal, step the headless host, and compare the journal with the expected sequence.
 * Creation and activation run inside the call that causes them, while start, frame and late wait
 * for a step. ActionOnFrame lets a test run its own code in the middle of a frame, which is how
 * changes made during a pass are tried.
 */
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ChildUnderInactiveParentWaitsForTheParent()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        var parent = host.World.CreateObject("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        Build.Probe(child, "c", journal);
        // The child's own flag is on, but no hook may run while its parent is off.
        child.SetActive(true);
        host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Read before any step: SetActive on the parent runs these two hooks itself.
        Assert.Equal(new[] { "c.create", "c.activate" }, journal);
        host.Step();
        Assert.Equal(new[] { "c.create", "c.activate", "c.start", "c.frame", "c.late" }, journal);
    }

    [Fact]
    public void DisabledBehaviourGetsCreationOnlyUntilEnabled()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        var obj = host.World.CreateObject("o");
        // The object is off while the probe is added and disabled. On an active object, adding the
        // probe would run its activation hook before Enabled could be cleared.
        obj.SetActive(false);
        var p = Build.Probe(obj, "p", journal);
        p.Enabled = false;
        obj.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(new[] { "p.create" }, journal);

        p.Enabled = true;
        Assert.Equal("p.activate", journal[^1]);
        host.Step();
        Assert.Equal(new[] { "p.create", "p.activate", "p.start", "p.frame", "p.late" }, journal);
    }

    [Fact]
    public void DeactivationMidFrameStopsLaterHooksAndFiresDeactivateSynchronously()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        // Makes the action fire in one chosen frame only; otherwise it would switch b off again in
        // the last step.
        bool armed = false;
        var a = host.World.CreateObject("a");
        var b = host.World.CreateObject("b");
        a.AddComponent(new ActionOnFrame(() =>
        {
            if (!armed) return;
            armed = false;
            b.SetActive(false);
            journal.Add("after SetActive");
        }));
        Build.Probe(b, "b", journal);
        // Gets creation and start out of the way, so the journal afterwards holds only what the
        // switch causes.
        host.Step();
        journal.Clear();

        armed = true;
        host.Step();
        // a's every-frame hook runs first and switches b off before b's turn: no frame or late for b.
        Assert.Equal(new[] { "b.deactivate", "after SetActive" }, journal);
        b.SetActive(true);
        host.Step();
        // Coming back brings activate but no second create or start: those run once in a
        // behaviour's life.
        Assert.Equal(new[] { "b.deactivate", "after SetActive", "b.activate", "b.frame", "b.late" }, journal);
    }

    [Fact]
    public void DestroyDuringFrameIsDeferredToTheEndOfThePass()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        var victim = host.World.CreateObject("victim");
        var probe = Build.Probe(victim, "v", journal);
        var child = victim.CreateChild("child");
        Build.Probe(child, "c", journal);
        bool presentAfterCall = false;
        var killer = host.World.CreateObject("killer");
        killer.AddComponent(new ActionOnFrame(() =>
        {
            host.World.Destroy(victim);
            // Noted inside the frame, right after the call, when the victim must still exist.
            presentAfterCall = !victim.IsDestroyed;
        }));
        host.Step();

        Assert.True(presentAfterCall);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        int end = journal.Count;
        // Only the last four entries matter here. The whole subtree is deactivated, parent first,
        // before any of it gets its destroyed hook.
        Assert.Equal(new[] { "v.deactivate", "c.deactivate", "v.destroyed", "c.destroyed" }, journal.Skip(end - 4));
        Assert.DoesNotContain(host.World.Scenes.ActiveScene.Roots, o => o == victim);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        using var host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.1 };
        var obj = host.World.CreateObject("o");
        host.World.Time.TimeScale = 0.5f;
        host.World.Destroy(obj, 1f);
        // A frame adds 0.1 × 0.5 = 0.05 scaled seconds, so 19 frames make 0.95 and 21 make 1.05.
        // The exact 20th frame is not checked, since rounding could tip it either way.
        host.StepFrames(19);
        Assert.False(obj.IsDestroyed);
        host.StepFrames(2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ObjectMadeDuringFrameStartsBeforeThatFramesLatePass()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        var spawner = host.World.CreateObject("spawner");
        bool spawned = false;
        spawner.AddComponent(new ActionOnFrame(() =>
        {
            if (spawned) return;
            spawned = true;
            var o = host.World.CreateObject("new");
            Build.Probe(o, "n", journal);
            journal.Add("spawned");
        }));
        host.Step();
        // create and activate come before "spawned", so they ran inside the call that added the
        // probe. There is no n.frame: an object made during the frame pass first joins in at start
        // and late.
        Assert.Equal(new[] { "n.create", "n.activate", "spawned", "n.start", "n.late" }, journal);
    }

    [Fact]
    public void PrefabHooksRunAfterTheTreeIsBuiltWithFieldsSet()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var seen = new List<string>();
        var prefab = new Prefab("thing", root =>
        {
            var r = root.AddComponent<FieldReader>();
            // Set after AddComponent on purpose. If OnCreate ran inside AddComponent, it would
            // write to the reader's own default list and the shared one would stay empty.
            r.Seen = seen;
            r.Value = "wired";
            var child = root.CreateChild("part");
            child.AddComponent<FieldReader>().Seen = seen;
        });
        var obj = host.World.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "wired", "" }, seen);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.Transform.Position);
    }

    [Fact]
    public void OnlyOverriddenHooksAreRegistered()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var obj = host.World.CreateObject("o");
        var counter = obj.AddComponent<FrameCounter>();
        obj.AddComponent<Inert>();
        host.StepFrames(3);
        Assert.Equal(3, counter.Frames);
        // Two behaviours are attached, but only FrameCounter overrides OnFrame, so a single entry
        // is expected.
        Assert.Equal(1, host.World.Lifecycle.Frame.Count);
        Assert.Equal(0, host.World.Lifecycle.Late.Count);
    }

    [Fact]
    public void QuitCallsQuitThenTearsDownParentsFirst()
    {
        var journal = new List<string>();
        // No using here: the Dispose call below is the step being tested.
        var host = new HeadlessHost(makeCurrent: false);
        var parent = host.World.CreateObject("p");
        Build.Probe(parent, "p", journal);
        Build.Probe(parent.CreateChild("c"), "c", journal);
        host.Step();
        journal.Clear();
        host.Dispose();
        // Each stage reaches the whole tree before the next begins, so a quit hook can still rely
        // on the other objects being there.
        Assert.Equal(new[] { "p.quit", "c.quit", "p.deactivate", "c.deactivate", "p.destroyed", "c.destroyed" }, journal);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndOthersStillRun()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        // Made first, so it throws before the good object's turn in the frame.
        host.World.CreateObject("bad").AddComponent(new ActionOnFrame(() => throw new InvalidOperationException("boom")));
        var counter = host.World.CreateObject("good").AddComponent<FrameCounter>();
        host.StepFrames(2);
        Assert.Equal(2, counter.Frames);
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
    }

    private sealed class Inert : Behaviour { }

    private sealed class FieldReader : Behaviour
    {
        public List<string> Seen = new();
        public string Value = "";
        protected internal override void OnCreate() => Seen.Add(Value);
    }
}

/// <summary>
/// Runs the given delegate in its frame hook. Hooks go in order of creation in these tests, so
/// where its object is created decides what has already run in that frame.
/// </summary>
internal sealed class ActionOnFrame(Action action) : Behaviour
{
    protected internal override void OnFrame() => action();
}
