namespace Orchard.Engine;

/// <summary>
/// Activation, creation and destruction bookkeeping: which hooks run when an object's
/// active-in-hierarchy flag or a behaviour's enabled flag changes.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startBatch = new();

    public Lifecycle(World world)
    {
        _world = world;
        Frame = new HookList { SlotAccessor = b => ref b.FrameSlot };
        Late = new HookList { SlotAccessor = b => ref b.LateSlot };
        Physics = new HookList { SlotAccessor = b => ref b.PhysicsSlot };
        Draw = new HookList { SlotAccessor = b => ref b.DrawSlot };
    }

    public HookList Frame { get; }
    public HookList Late { get; }
    public HookList Physics { get; }
    public HookList Draw { get; }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the hooks of every change, parents first.</summary>
    public void RefreshSubtree(SceneObject obj)
    {
        Transform? parent = obj.Transform.Parent;
        bool now = obj.ActiveSelf && !obj.IsDestroyed && (parent == null || parent.Object.ActiveInHierarchy);
        if (now == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = now;
        if (obj.Live)
        {
            if (now) SwitchOn(obj);
            else SwitchOff(obj);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshSubtree(children[i].Object);
    }

    /// <summary>Makes a freshly built tree live and runs its hooks in hierarchy order.</summary>
    public void Awaken(SceneObject root)
    {
        root.Live = true;
        if (root.ActiveInHierarchy && !root.IsDestroyed) SwitchOn(root);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) Awaken(children[i].Object);
    }

    public void ComponentAdded(Component c)
    {
        if (c.Object.IsLiveAndActive) SwitchOn(c);
    }

    private void SwitchOn(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsDestroyed) SwitchOn(comps[i]);
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) return; // a hook deactivated its own object
        }
    }

    private void SwitchOn(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.Created)
            {
                b.Created = true;
                if ((b.Hooks & HookMask.Create) != 0) _world.Call(b, static x => x.OnCreate());
                if (b.IsDestroyed || !b.Object.IsLiveAndActive) return;
            }
            RefreshBehaviour(b);
        }
        else
        {
            Guard(c, static x => x.OnSwitchedOn());
        }
    }

    private void SwitchOff(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                RefreshBehaviour(b);
                // Deactivation stops every timed sequence, also those of disabled behaviours.
                b.StopAllSequences();
            }
            else
            {
                Guard(c, static x => x.OnSwitchedOff());
            }
        }
    }

    /// <summary>Brings a behaviour's registrations in line with enabled-and-active, firing on activation / on deactivation.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        bool want = b.Enabled && !b.IsDestroyed && b.Object.IsLiveAndActive && b.Created;
        if (want == b.LiveEnabled) return;
        b.LiveEnabled = want;
        if (want)
        {
            Register(b);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStarts.Add(b);
            }
            if ((b.Hooks & HookMask.Activate) != 0) _world.Call(b, static x => x.OnActivate());
        }
        else
        {
            Unregister(b);
            if ((b.Hooks & HookMask.Deactivate) != 0) _world.Call(b, static x => x.OnDeactivate());
        }
    }

    private void Register(Behaviour b)
    {
        if ((b.Hooks & HookMask.Frame) != 0 && b.FrameSlot < 0) b.FrameSlot = Frame.Add(b);
        if ((b.Hooks & HookMask.LateFrame) != 0 && b.LateSlot < 0) b.LateSlot = Late.Add(b);
        if ((b.Hooks & HookMask.PhysicsStep) != 0 && b.PhysicsSlot < 0) b.PhysicsSlot = Physics.Add(b);
        if ((b.Hooks & HookMask.DrawPass) != 0 && b.DrawSlot < 0) b.DrawSlot = Draw.Add(b);
    }

    private static void Unregister(Behaviour b)
    {
        Remove(b.World.Lifecycle.Frame, ref b.FrameSlot);
        Remove(b.World.Lifecycle.Late, ref b.LateSlot);
        Remove(b.World.Lifecycle.Physics, ref b.PhysicsSlot);
        Remove(b.World.Lifecycle.Draw, ref b.DrawSlot);
    }

    private static void Remove(HookList list, ref int slot)
    {
        if (slot < 0) return;
        int s = slot;
        slot = -1;
        list.Remove(s);
    }

    /// <summary>Runs every queued before-the-first-frame hook whose behaviour is enabled and active; others keep waiting.</summary>
    public void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (Behaviour b in _startBatch)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.LiveEnabled)
                {
                    // Waits until the behaviour is enabled and active again (RefreshBehaviour re-queues it).
                    continue;
                }
                b.Started = true;
                if ((b.Hooks & HookMask.Start) != 0) _world.Call(b, static x => x.OnStart());
            }
        }
    }

    /// <summary>Tears down an object and its subtree: on deactivation, then on destruction, then removal.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Deactivate the whole subtree first (parents first), as if it were switched off.
        DeactivateForDestroy(obj);
        MarkDestroyed(obj);
        Transform? parent = obj.Transform.Parent;
        obj.Transform.DetachForDestroy();
        if (parent == null) obj.OwnScene?.RemoveRoot(obj);
    }

    private void DeactivateForDestroy(SceneObject obj)
    {
        bool wasOn = obj.ActiveInHierarchy && obj.Live;
        obj.ActiveInHierarchy = false;
        if (wasOn) SwitchOff(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DeactivateForDestroy(children[i].Object);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) RemoveComponent(comps[i], alreadyOff: true);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].Object);
    }

    /// <summary>Removes one component: on deactivation if it was live, then on destruction.</summary>
    public void RemoveComponent(Component c, bool alreadyOff = false)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!alreadyOff && b.LiveEnabled)
            {
                b.LiveEnabled = false;
                Unregister(b);
                if ((b.Hooks & HookMask.Deactivate) != 0) _world.Call(b, static x => x.OnDeactivate());
            }
            Unregister(b);
            b.StopAllSequences();
            _world.Scheduler.Cancel(b, null);
            c.IsDestroyed = true;
            if (b.Created && (b.Hooks & HookMask.Destroyed) != 0) _world.Call(b, static x => x.OnDestroyed());
        }
        else
        {
            if (!alreadyOff && c.Object.IsLiveAndActive) Guard(c, static x => x.OnSwitchedOff());
            c.IsDestroyed = true;
        }
        Guard(c, static x => x.OnRemoved());
    }

    private void Guard(Component c, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            _world.Log.Error($"{c}: {e}");
        }
    }
}
