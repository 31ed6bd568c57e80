/*
 * Picks the autoplayer's next shot by forecasting the arrow's flight and the motion of whatever
 * moves in the level. MakePlan sorts the living apples into still and moving ones, finds an aim
 * point for each in turn and returns the first that passes Clear, or null. Lead supplies the aim
 * point for a moving apple, and SlowIfAimedAt checks that the slow-motion assumption behind it
 * holds. Clear splits obstacles in two: SightClear casts rays against what stays put, while movers
 * are followed frame by frame along the flight. Times are counted in frames from now, with the
 * release at frame lead.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Autoplay;

public sealed partial class Autoplayer
{
    /// <summary>The shot to take next: the nearest apple standing still that can be hit, else a moving one that can be led.</summary>
    private Plan? MakePlan(GameManager game, RotationController look, int lead)
    {
        SceneObject? level = game.levelManager?.Object;
        if (level == null) return null;
        Vector3 eye = Eye(game);
        // Nearest first; both lists below keep this order, so the first apple that passes is the
        // nearest of its kind.
        var apples = level.GetComponentsInChildren<Apple>().Where(Alive).OrderBy(a => Vector3.Distance(a.Transform.Position, eye)).ToList();
        var still = new List<Apple>();
        var moving = new List<Apple>();
        foreach (Apple a in apples) (CarrierMoves(level, a) ? moving : still).Add(a);
        foreach (Apple a in still)
        {
            Vector3 aim = a.Transform.Position + new Vector3(0f, AimAbove, 0f);
            bool slow = game.canShowSlowMotion;
            // A still apple needs no lead, so its present position is the aim and only the path
            // has to be checked.
            if (Clear(game, a, aim, lead, slow, out _)) return new Plan(a, aim, FrameNow + 1 + lead, slow, Moving: false);
        }
        foreach (Apple a in moving)
        {
            // Whether the shot starts slow motion depends on what the aim ray meets along the aim, which depends on the lead.
            bool slow = game.canShowSlowMotion && game.isLastTarget;
            Vector3? aim = Lead(game, a, lead, slow);
            // The flight was forecast on a guess about slow motion, and the resulting aim can
            // contradict it. The guess is then flipped once and the aim recomputed; if the two
            // still disagree, neither forecast can be relied on and the apple is skipped.
            if (aim != null && game.canShowSlowMotion && SlowIfAimedAt(game, aim.Value) != slow)
            {
                slow = !slow;
                aim = Lead(game, a, lead, slow);
                if (aim != null && SlowIfAimedAt(game, aim.Value) != slow) aim = null;
            }
            if (aim is { } point && Clear(game, a, point, lead, slow, out _)) return new Plan(a, point, FrameNow + 1 + lead, slow, Moving: true);
        }
        return null;
    }

    /// <summary>
    /// An apple counts as moving only if a character lists it and that character's mover has a
    /// component that drives it; an apple without a carrier is still.
    /// </summary>
    private static bool CarrierMoves(SceneObject level, Apple apple)
    {
        AiCharacter? carrier = CarrierOf(level, apple);
        if (carrier == null) return false;
        Transform mover = MotionForecast.MoverOf(carrier.Object);
        SceneObject o = mover.Object;
        return o.GetComponent<Orchard.Engine.Paths.PathFollower>() != null || o.GetComponent<CharactersAi>() != null || o.GetComponent<Runner>() != null;
    }

    /// <summary>
    /// Null when no character in the level lists the apple.
    /// </summary>
    private static AiCharacter? CarrierOf(SceneObject level, Apple apple) =>
        level.GetComponentsInChildren<AiCharacter>().FirstOrDefault(p => p.apples.Contains(apple.Object));

    /// <summary>
    /// Whether the shot will be the slow-motion one: the aim ray tells the level controller whether the bow points at
    /// an apple, and a ray that meets nothing leaves its last answer.
    /// </summary>
    private bool SlowIfAimedAt(GameManager game, Vector3 aim)
    {
        Vector3 eye = Eye(game);
        Vector3 dir = aim - eye;
        // The mask leaves out the arrow figure's own layer, so the ray can't stop on it.
        if (!_world.Physics.Raycast(eye, dir, out RaycastHit hit, 300f, ~(1 << ArrowFigure.Layer))) return game.isLastTarget;
        return hit.Collider.CompareTag("apple");
    }

    /// <summary>Where to aim so that an arrow released <paramref name="lead"/> frames from now meets the apple, or null.</summary>
    private Vector3? Lead(GameManager game, Apple apple, int lead, bool slowShot)
    {
        SceneObject level = game.levelManager!.Object;
        // Not null here: only apples that CarrierMoves accepted are led, and it requires a
        // carrier.
        AiCharacter carrier = CarrierOf(level, apple)!;
        FlightForecast flight = FlightForecast.Predict(_world, lead, slowShot, lead + FlightFrames, _frames.Typical);
        MotionForecast motion = MotionForecast.Of(MotionForecast.MoverOf(carrier.Object), flight);
        Vector3 eye = Eye(game);
        Vector3 now = apple.Transform.Position;
        // First guess: where the apple will be at the release. Each round then finds the frame at
        // which the arrow covers the distance to that spot and moves the apple on to that frame,
        // so aim and flight time settle towards each other.
        Vector3 at = motion.Follow(now, lead);
        for (int i = 0; i < 6; i++)
        {
            int k = flight.FrameReaching(Vector3.Distance(at, eye) - 0.5f);
            // A negative frame means the forecast flight doesn't get that far, so there is no
            // shot.
            if (k < 0) return null;
            at = motion.Follow(now, k);
        }
        return at + new Vector3(0f, AimAbove, 0f);
    }

    /// <summary>
    /// Whether an arrow released <paramref name="lead"/> frames from now along the line to <paramref name="aim"/> meets
    /// the apple before anything else: nothing solid in the way now, and no one who moves comes into its flight.
    /// </summary>
    private bool Clear(GameManager game, Apple target, Vector3 aim, int lead, bool slowShot, out int hitFrame)
    {
        hitFrame = -1;
        SceneObject level = game.levelManager!.Object;
        Vector3 eye = Eye(game);
        Vector3 dir = Vector3.Normalize(aim - eye);
        float distance = Vector3.Distance(aim, eye);
        var movers = new HashSet<Transform>();
        foreach (AiCharacter p in level.GetComponentsInChildren<AiCharacter>())
        {
            if (p.charStatus == characterStatus.death) continue;
            Transform root = MotionForecast.MoverOf(p.Object);
            // A character that stands still and is its own mover stays out of the set, so
            // SightClear treats it as a fixed obstacle. The set also keeps a mover shared by
            // several characters from being checked twice.
            if (root != p.Transform || HasMotion(root.Object)) movers.Add(root);
        }
        foreach (CarController car in level.GetComponentsInChildren<CarController>()) movers.Add(car.Transform);
        if (!SightClear(eye, dir, distance, target, movers)) return false;

        FlightForecast flight = FlightForecast.Predict(_world, lead, slowShot, lead + FlightFrames, _frames.Typical);
        hitFrame = flight.FrameReaching(distance - 0.5f);
        if (hitFrame < 0) return false;
        foreach (Transform root in movers)
        {
            MotionForecast motion = MotionForecast.Of(root, flight);
            var heads = new List<Vector3>();
            var bodies = new List<(Vector3 A, Vector3 B)>();
            foreach (Collider col in root.Object.GetComponentsInChildren<Collider>())
            {
                if (!col.Enabled || col.IsTrigger) continue;
                if (col.Object.CompareTag("head")) heads.Add(col.Transform.Position);
                else if (col.Object.CompareTag("body") && col is CapsuleCollider capsule)
                {
                    // The capsule's axis without its round ends: height 1.8 and radius 0.3 give
                    // end points 0.6 either side of the centre.
                    Vector3 centre = col.Transform.Position, up = col.Transform.Up * (capsule.Height / 2f - capsule.Radius);
                    bodies.Add((centre - up, centre + up));
                }
            }
            BoxCollider[] boxes = root.Object.GetComponentsInChildren<BoxCollider>().Where(b => b.Object.CompareTag("AiCar") && b.Enabled && !b.IsTrigger).ToArray();
            // From the release up to, but not including, the hit frame, so contact at the hit
            // itself doesn't reject the shot.
            for (int i = lead; i < hitFrame; i++)
            {
                float c = flight.Distance(i);
                // The arrow is taken as a segment 0.8 long, centred on the distance flown.
                Vector3 tail = eye + dir * (c - 0.4f), nose = eye + dir * (c + 0.4f);
                foreach (Vector3 h in heads)
                {
                    if (SegmentPoint(tail, nose, motion.Follow(h, i)) < BodyMetrics.HeadRadius + Clearance) return false;
                }
                foreach (var (a, b) in bodies)
                {
                    if (SegmentSegment(tail, nose, motion.Follow(a, i), motion.Follow(b, i)) < BodyMetrics.BodyRadius + Clearance) return false;
                }
                foreach (BoxCollider box in boxes)
                {
                    if (InBox(box, motion, i, tail, nose)) return false;
                }
            }
        }
        return true;
    }

    private static bool HasMotion(SceneObject o) =>
        o.GetComponent<Orchard.Engine.Paths.PathFollower>() != null || o.GetComponent<CharactersAi>() != null || o.GetComponent<Runner>() != null;

    /// <summary>Five parallel rays over the arrow's width, each meeting an apple (or nothing) before anything solid that stays put.</summary>
    private bool SightClear(Vector3 eye, Vector3 dir, float distance, Apple target, HashSet<Transform> movers)
    {
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        Vector3 up = Vector3.Cross(dir, right);
        const float w = 0.03f;
        foreach (Vector3 offset in (Vector3[])[Vector3.Zero, right * w, -right * w, up * w, -up * w])
        {
            // The rays start at the launch distance and end 0.15 past the aim point.
            RaycastHit[] hits = _world.Physics.RaycastAll(eye + offset + dir * FlightForecast.Launch, dir, distance + 0.15f - FlightForecast.Launch, SightLayers, QueryTriggerInteraction.Ignore);
            foreach (RaycastHit hit in hits.OrderBy(h => h.Distance))
            {
                if (hit.Collider.CompareTag("apple")) break;
                // Movers are passed over because Clear tests them where they will be, not where
                // they are now.
                if (movers.Contains(MotionForecast.MoverOf(hit.Object))) continue;
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Tests five points along the arrow in the box's frame at that moment, with each half-extent
    /// widened by 0.08: a box 2 wide counts as hit within 1.08 of its centre.
    /// </summary>
    private static bool InBox(BoxCollider box, MotionForecast motion, int frame, Vector3 tail, Vector3 nose)
    {
        Vector3 centre = motion.Follow(box.Transform.TransformPoint(box.Center), frame);
        Quaternion inverse = Quaternion.Inverse(motion.RotationAt(frame));
        Vector3 half = box.Size / 2f + new Vector3(0.08f);
        for (int s = 0; s <= 4; s++)
        {
            Vector3 local = Vector3.Transform(Vector3.Lerp(tail, nose, s / 4f) - centre, inverse);
            if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return true;
        }
        return false;
    }

    private static float SegmentPoint(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        // The clamp keeps the nearest point on the segment: for a segment from 0 to 0.8 and a
        // point at 1, t is 1.25, cut to 1, and the distance is 0.2. The floor on the squared
        // length avoids dividing by zero when both ends coincide.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.Distance(a + ab * t, p);
    }

    private static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // Sampled closest approach: exact enough for a clearance test over half-metre segments.
        float best = float.MaxValue;
        // Nine samples on the first segment, each measured to the whole second one. On the
        // 0.8-long arrow they lie 0.1 apart, so the result exceeds the true distance by at most
        // 0.05.
        for (int i = 0; i <= 8; i++) best = MathF.Min(best, SegmentPoint(p2, q2, Vector3.Lerp(p1, q1, i / 8f)));
        return best;
    }
}
