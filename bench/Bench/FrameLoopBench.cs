using BenchmarkDotNet.Attributes;
using Orchard.Engine;

namespace Orchard.Bench;

/// <summary>
/// One steady frame of a world of 2,000 behaviours, a tenth of which override the every-frame hook (the rest
/// override only before-the-first-frame, which has run by then). Allocated bytes per frame should be 0.
/// </summary>
// In process: no separate runner build, so a run takes seconds rather than minutes.
[InProcess]
[MemoryDiagnoser]
public class FrameLoopBench
{
    private const double FrameTime = 1.0 / 60.0;

    private World _world = null!;
    private int _frameHookCalls;

    [Params(2000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Log = new Log() });
        for (int i = 0; i < Behaviours; i++)
        {
            SceneObject obj = _world.CreateObject("object");
            if (i % 10 == 0) obj.AddComponent(new Ticking(this));
            else obj.AddComponent<Quiet>();
        }
        // Past the first frame's starts and the lists' growth: what is measured is the steady state.
        for (int i = 0; i < 120; i++) _world.Step(FrameTime);
        _frameHookCalls = 0;
        _world.Step(FrameTime);
        if (_frameHookCalls != Behaviours / 10) throw new InvalidOperationException($"{_frameHookCalls} every-frame hooks ran, expected {Behaviours / 10}.");
    }

    [Benchmark]
    public void Step() => _world.Step(FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The diagnoser reports an average; this says whether any single frame allocated at all.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _world.Step(FrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// FrameLoop: {bytes} bytes allocated over 1000 steady frames ({bytes / 1000.0:F1} per frame)");
        _world.Shutdown();
    }

    private sealed class Ticking(FrameLoopBench bench) : Behaviour
    {
        protected internal override void OnFrame() => bench._frameHookCalls++;
    }

    private sealed class Quiet : Behaviour
    {
        public bool Ready;

        protected internal override void OnStart() => Ready = true;
    }
}
