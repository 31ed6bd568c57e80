using System.Collections;
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine;

/// <summary>
/// A game component with hooks the engine calls at fixed moments of the frame
/// (see <see cref="World.Step"/> for the order). Only hooks a class overrides are dispatched.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(HookTable.Methods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal HookMask Hooks;
    internal ContactHooks ContactHooks;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>On activation has run and on deactivation has not yet answered it.</summary>
    internal bool LiveEnabled;
    internal int FrameSlot = -1, LateSlot = -1, PhysicsSlot = -1, DrawSlot = -1;
    internal List<Sequence>? Sequences;

    protected Behaviour()
    {
        Hooks = HookTable.For(GetType());
        ContactHooks = ContactHookTable.For(GetType());
    }

    /// <summary>Enabling or disabling fires on activation / on deactivation synchronously when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && Object.IsLiveAndActive) World.Lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsLive;

    public GameClock Time => World.Time;
    public Input Input => World.Input;
    public GameRandom Random => World.Random;
    public Log Log => World.Log;

    /// <summary>Runs once, when the object is first active in the hierarchy, even if the behaviour is disabled.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the behaviour becomes enabled on an object active in the hierarchy.</summary>
    protected internal virtual void OnActivate() { }

    /// <summary>Runs each time the behaviour stops being enabled-and-active, and before destruction.</summary>
    protected internal virtual void OnDeactivate() { }

    /// <summary>Runs once before the behaviour's first every-frame hook, after every on creation of a loaded scene.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame, after the physics steps and the due delayed calls.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after the every-frame hooks and the timed-sequence resumptions.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every fixed physics step, before the physics world moves.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>The on-screen drawing pass, after the scene is rendered; draw through <see cref="World.Painter"/>.</summary>
    protected internal virtual void OnDrawPass() { }

    /// <summary>Runs once, just before the behaviour is removed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs when the application quits, before objects are torn down.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>
    /// The application pause began (<paramref name="paused"/> true: a full-screen page of an outside service covers
    /// the game, or the window was minimised) or ended (false). See <see cref="ApplicationPause"/>.
    /// </summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>A solid contact with another collider began (needs a dynamic body on one side).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger overlap began.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- delayed calls ----

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public ScheduledCall Invoke(Action action, float seconds) => World.Scheduler.Schedule(this, action, seconds, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, then every <paramref name="rate"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(Action action, float seconds, float rate)
    {
        if (rate != 0f && rate <= 0.00001f) throw new ArgumentOutOfRangeException(nameof(rate), rate, "Repeat rate must be above 0.00001 seconds.");
        return World.Scheduler.Schedule(this, action, seconds, rate);
    }

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public void CancelInvoke(Action action) => World.Scheduler.Cancel(this, action);
    public bool IsInvoking() => World.Scheduler.IsPending(this, null);
    public bool IsInvoking(Action action) => World.Scheduler.IsPending(this, action);

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; it runs synchronously to its first yield.</summary>
    /// <exception cref="ArgumentNullException">The routine is null.</exception>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        if (Sequences == null) return;
        for (int i = Sequences.Count - 1; i >= 0; i--) Sequences[i].Stop();
    }

    // ---- object helpers ----

    public void Destroy(SceneObject obj, float delay = 0f) => World.Destroy(obj, delay);
    public void Destroy(Component component) => World.Destroy(component);
    public SceneObject Instantiate(Prefab prefab) => World.Instantiate(prefab);
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) => World.Instantiate(prefab, position, rotation, parent);
}
