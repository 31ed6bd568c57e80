using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Orchard.Engine.Physics;

// Triggers: the library makes no contacts for them; after each step every trigger is tested for overlaps
// (sleeping bodies and static colliders included) and the result compared with the step before.
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerEvent> _triggerEvents = new();
    private Dictionary<PairKey, ColliderPair> _overlapping = new();
    private Dictionary<PairKey, ColliderPair> _overlapNext = new();

    /// <summary>Two collider ids, smaller first.</summary>
    private readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(Collider a, Collider b) => a.Id < b.Id ? new PairKey(a.Id, b.Id) : new PairKey(b.Id, a.Id);
    }

    /// <summary>An overlap that began or ended; <see cref="Trigger"/> is a trigger, <see cref="Other"/> may be one too.</summary>
    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    /// <summary>Trigger overlaps in progress.</summary>
    internal int OverlappingPairs => _overlapping.Count;

    private void RunTriggerPass()
    {
        if (_triggers.Count == 0 && _overlapping.Count == 0) return;
        _overlapNext.Clear();
        PhysicsSettings settings = Settings;
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider t = _triggers[i];
            PhysicsBody tb = t.Body!;
            RigidBodyShape ts = t.Shape!;
            JBoundingBox box = ts.WorldBoundingBox;
            _candidates.Clear();
            _jitter.DynamicTree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                IDynamicTreeProxy proxy = _candidates[k];
                if (ReferenceEquals(proxy, ts)) continue;
                Collider? o = ColliderOf(proxy);
                if (o == null || o.Body == tb) continue;
                PhysicsBody ob = o.Body!;
                // Two triggers meet from the one with the smaller id.
                if (o.IsTrigger && o.Id < t.Id) continue;
                // An overlap needs a body on one side at least.
                if (tb.Kind == BodyKind.Static && ob.Kind == BodyKind.Static) continue;
                if (!settings.LayersCollide(t.Object.Layer, o.Object.Layer)) continue;
                if (!Overlaps(ts, tb.J, o.Shape!, ob.J)) continue;
                PairKey key = PairKey.Of(t, o);
                if (!_overlapNext.TryAdd(key, new ColliderPair(t, o))) continue;
                if (!_overlapping.ContainsKey(key)) _triggerEvents.Add(new TriggerEvent(t, o, true));
            }
        }
        _candidates.Clear();
        foreach (var (key, pair) in _overlapping)
        {
            if (!_overlapNext.ContainsKey(key)) _triggerEvents.Add(new TriggerEvent(pair.A, pair.B, false));
        }
        (_overlapping, _overlapNext) = (_overlapNext, _overlapping);
        _overlapNext.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBody ja, RigidBodyShape b, RigidBody jb)
    {
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Forgets every trigger overlap of <paramref name="c"/> without telling anyone.</summary>
    private void DropTriggerPairs(Collider c)
    {
        if (_overlapping.Count == 0) return;
        foreach (var (key, pair) in _overlapping)
        {
            if (pair.A == c || pair.B == c) _overlapping.Remove(key);
        }
    }

    private void DispatchTriggers()
    {
        if (_triggerEvents.Count == 0) return;
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            TriggerEvent e = _triggerEvents[i];
            if (e.Trigger.Body == null || e.Other.Body == null) continue;
            ContactHooks hook = e.Enter ? ContactHooks.TriggerEnter : ContactHooks.TriggerExit;
            DeliverTrigger(e.Trigger, e.Other, hook);
            if (e.Trigger.Body == null || e.Other.Body == null) continue;
            DeliverTrigger(e.Other, e.Trigger, hook);
        }
        _triggerEvents.Clear();
    }

    /// <summary>
    /// A trigger tells its own object and its body's object; a solid collider in a trigger tells its body's
    /// object, or its own object when it has no body.
    /// </summary>
    private void DeliverTrigger(Collider self, Collider other, ContactHooks hook)
    {
        SceneObject? bodyObject = self.Body!.BodyObject;
        if (self.IsTrigger)
        {
            Deliver(self.Object, hook, null, other);
            if (bodyObject != null && bodyObject != self.Object && self.Body != null) Deliver(bodyObject, hook, null, other);
        }
        else
        {
            Deliver(bodyObject ?? self.Object, hook, null, other);
        }
    }
}
