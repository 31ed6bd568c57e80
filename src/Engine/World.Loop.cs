namespace Orchard.Engine;

public sealed partial class World
{
    private static readonly Action<Behaviour> FrameHook = static b => b.OnFrame();
    private static readonly Action<Behaviour> LateHook = static b => b.OnLateFrame();
    private static readonly Action<Behaviour> PhysicsHook = static b => b.OnPhysicsStep();
    private static readonly Action<Behaviour> DrawHook = static b => b.OnDrawPass();
    private static readonly Action<Behaviour> QuitHook = static b => b.OnQuit();

    /// <summary>Fixed steps run in the last frame (for tests and benchmarks).</summary>
    public int LastFrameFixedSteps { get; private set; }

    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds, in this order:
    /// 1 input is read (then the UI systems see it), then the overlays run on real time ·
    /// 2 scene-load work, then the work queued for the main thread · 3 clocks advance ·
    /// 4 fixed steps: every-physics-step hooks, physics and its contact hooks, wait-for-physics resumptions ·
    /// 5 due delayed calls · 6 every-frame hooks · 7 timed-sequence resumptions · 8 after-every-frame hooks.
    /// Pending before-the-first-frame hooks run at the start of steps 4 to 8; destroys asked for in a pass
    /// happen at its end. Under the application pause (<see cref="Pause"/>) the frame stops after the overlays, and only the
    /// systems' before-render work follows. Rendering and the drawing pass (<see cref="RunDrawPass"/>) follow, done by the host.
    /// </summary>
    public void Step(double realDelta)
    {
        if (IsShutDown) return;
        if (!(realDelta >= 0) || double.IsInfinity(realDelta)) realDelta = 0;

        ReadInput();
        Pass(static (w, dt) => w.Overlays.Tick(dt), realDelta);
        if (Pause.IsPaused)
        {
            StepPaused(realDelta);
            return;
        }
        Pass(static w => w.Scenes.ProcessQueue());
        Pass(static w => w.MainThread.RunQueued());
        AdvanceClocks(realDelta);
        RunFixedSteps();
        Pass(static w => { w.Lifecycle.RunPendingStarts(); w.Scheduler.RunDue(); });
        Pass(static w => { w.Lifecycle.RunPendingStarts(); w.RunHooks(w.Lifecycle.Frame, FrameHook); });
        Pass(static w => { w.Lifecycle.RunPendingStarts(); w.Sequences.ResumeFrame(); });
        Pass(static w => { w.Lifecycle.RunPendingStarts(); w.RunHooks(w.Lifecycle.Late, LateHook); });
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeRender();
    }

    /// <summary>
    /// A frame under the application pause: input was read and the overlays ran; the clocks stand still (their
    /// frame deltas read 0) and only the systems' before-render work runs.
    /// </summary>
    private void StepPaused(double realDelta)
    {
        _steppedRealtime += realDelta;
        GameClock t = Time;
        t.UnscaledDeltaTime = 0f;
        t.FrameDelta = 0f;
        LastFrameFixedSteps = 0;
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeRender();
    }

    private void Pass<TArg>(Action<World, TArg> work, TArg arg)
    {
        _passDepth++;
        try
        {
            work(this, arg);
        }
        finally
        {
            _passDepth--;
        }
        FlushDestroys();
    }

    private void ReadInput()
    {
        Input.BeginFrame();
        _passDepth++;
        try
        {
            for (int i = 0; i < _systems.Count; i++) _systems[i].AfterInput();
        }
        finally
        {
            _passDepth--;
        }
        FlushDestroys();
    }

    private void Pass(Action<World> work)
    {
        _passDepth++;
        try
        {
            work(this);
        }
        finally
        {
            _passDepth--;
        }
        FlushDestroys();
    }

    private void AdvanceClocks(double realDelta)
    {
        _steppedRealtime += realDelta;
        GameClock t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = (float)realDelta;
        t.UnscaledTime += (float)realDelta;
        double scaled = Math.Min(realDelta * t.TimeScale, t.MaximumDeltaTime);
        t.FrameDelta = (float)scaled;
        t.FrameTime += scaled;
    }

    private void RunFixedSteps()
    {
        GameClock t = Time;
        int steps = 0;
        while (t.FrameFixedTime + t.FixedDeltaTime <= t.FrameTime + GameClock.Tolerance)
        {
            t.FrameFixedTime += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                Pass(static w =>
                {
                    w.Lifecycle.RunPendingStarts();
                    w.RunHooks(w.Lifecycle.Physics, PhysicsHook);
                });
                float dt = t.FixedDeltaTime;
                _passDepth++;
                try
                {
                    for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
                }
                finally
                {
                    _passDepth--;
                }
                FlushDestroys();
                Pass(static w => w.Sequences.ResumePhysics());
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
        LastFrameFixedSteps = steps;
    }

    private void RunHooks(HookList list, Action<Behaviour> hook)
    {
        int n = list.Count;
        if (n == 0) return;
        list.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                Behaviour? b = list[i];
                if (b != null && b.Started) Call(b, hook);
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    /// <summary>
    /// The on-screen drawing pass; the host calls it after rendering the scene (it may call it more than once a frame).
    /// Each run starts with an empty <see cref="Painter"/>.
    /// </summary>
    public void RunDrawPass()
    {
        Painter.Clear();
        Pass(static w => w.RunHooks(w.Lifecycle.Draw, DrawHook));
    }

    /// <summary>
    /// Shuts the world down: on quit for every behaviour, then on deactivation and on destruction per
    /// object in scene order, parents first. No scene-unloaded event is raised.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        var all = AllObjects().ToArray();
        foreach (SceneObject o in all)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c is Behaviour b && b.Created && !b.IsDestroyed && (b.Hooks & HookMask.Quit) != 0) Call(b, QuitHook);
            }
        }
        foreach (SceneObject root in Scenes.Survivors.Roots.ToArray()) Lifecycle.DestroyNow(root);
        foreach (Scene s in Scenes.LoadedScenes.ToArray())
        {
            foreach (SceneObject root in s.Roots.ToArray()) Lifecycle.DestroyNow(root);
        }
        foreach (IWorldSystem s in _systems)
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                Log.Error($"Shutting down {s.GetType().Name}: {e}");
            }
        }
        IsShutDown = true;
    }
}
