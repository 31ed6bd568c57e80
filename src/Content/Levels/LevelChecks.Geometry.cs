using System.Numerics;

namespace Orchard.Content.Levels;

public static partial class LevelChecks
{
    /// <summary>
    /// Rough bounds of each scenery kind at scale 1: footprint, height, and how far above its position the
    /// solid part starts (a canopy is a roof on thin posts). Flat kinds an arrow flies over are left out: at
    /// scale 1 a road is 3.5 m wide (one lane), a path 2 m and rails 1.5 m, each 10 m long along its heading;
    /// a pond is 6 m by 4 m.
    /// </summary>
    private static readonly Dictionary<string, (Vector3 Size, float Bottom)> SceneryBounds = new(StringComparer.Ordinal)
    {
        ["tree"] = (new Vector3(3f, 5f, 3f), 0f),
        ["appleTree"] = (new Vector3(3f, 4f, 3f), 0f),
        ["pine"] = (new Vector3(2.5f, 7f, 2.5f), 0f),
        ["bush"] = (new Vector3(1.5f, 1.2f, 1.5f), 0f),
        ["flowers"] = (new Vector3(1.2f, 0.4f, 1.2f), 0f),
        ["rock"] = (new Vector3(1.2f, 0.9f, 1.2f), 0f),
        ["house"] = (new Vector3(6f, 6f, 6f), 0f),
        ["shop"] = (new Vector3(6f, 4.5f, 5f), 0f),
        ["stall"] = (new Vector3(3f, 2.6f, 2f), 0f),
        ["fence"] = (new Vector3(3f, 1.1f, 0.15f), 0f),
        ["lamp"] = (new Vector3(0.4f, 4.5f, 0.4f), 0f),
        ["bench"] = (new Vector3(1.8f, 0.9f, 0.7f), 0f),
        ["crate"] = (new Vector3(0.8f, 0.8f, 0.8f), 0f),
        ["barrel"] = (new Vector3(0.7f, 1f, 0.7f), 0f),
        ["haystack"] = (new Vector3(2.2f, 1.8f, 2.2f), 0f),
        ["well"] = (new Vector3(1.8f, 2.4f, 1.8f), 0f),
        ["sign"] = (new Vector3(1.2f, 2.4f, 0.2f), 0f),
        ["platform"] = (new Vector3(10f, 1f, 4f), 0f),
        ["canopy"] = (new Vector3(10f, 0.4f, 4f), 3.2f),
        ["fountain"] = (new Vector3(3f, 1.8f, 3f), 0f),
        ["tower"] = (new Vector3(4f, 14f, 4f), 0f),
    };

    // A spinner's bounds cover everything its turning part sweeps, so the check holds at every angle.
    private static readonly Dictionary<string, (Vector3 Size, float Bottom)> SpinnerBounds = new(StringComparer.Ordinal)
    {
        ["windmill"] = (new Vector3(8f, 12f, 3f), 0f),
        ["sign"] = (new Vector3(1.6f, 3.5f, 1.6f), 0f),
        ["carousel"] = (new Vector3(7f, 4f, 7f), 0f),
        ["fan"] = (new Vector3(1.6f, 1.6f, 0.6f), 0f),
        ["weathervane"] = (new Vector3(0.8f, 1.2f, 0.8f), 0f),
    };

    /// <summary>Half the width and the height of each vehicle kind, for keeping roads clear.</summary>
    private static readonly Dictionary<string, (float HalfWidth, float Height)> VehicleBounds = new(StringComparer.Ordinal)
    {
        ["car"] = (0.9f, 1.5f),
        ["van"] = (1f, 2.4f),
        ["bus"] = (1.25f, 3.2f),
        ["tram"] = (1.3f, 3.4f),
        ["cart"] = (0.8f, 1.2f),
    };

    private readonly record struct Solid(string Name, YawBox Box);

    private static List<Solid> Solids(LevelData level)
    {
        var solids = new List<Solid>();
        for (int i = 0; i < level.Walls.Count; i++)
        {
            WallData w = level.Walls[i];
            solids.Add(new Solid($"walls[{i}] ({w.Look})", new YawBox(w.At.Position, w.Size / 2f, w.At.Yaw)));
        }
        for (int i = 0; i < level.Scenery.Count; i++)
        {
            SceneryItem s = level.Scenery[i];
            if (SceneryBounds.TryGetValue(s.Kind, out var b)) solids.Add(new Solid($"scenery[{i}] ({s.Kind})", BoundsBox(s.At, s.Scale, b)));
        }
        for (int i = 0; i < level.Spinners.Count; i++)
        {
            SpinnerData s = level.Spinners[i];
            solids.Add(new Solid($"spinners[{i}] ({s.Kind})", BoundsBox(s.At, Vector3.One, SpinnerBounds[s.Kind])));
        }
        return solids;
    }

    private static YawBox BoundsBox(Placement at, Vector3 scale, (Vector3 Size, float Bottom) b)
    {
        Vector3 size = b.Size * scale;
        Vector3 centre = at.Position + new Vector3(0f, b.Bottom * scale.Y + size.Y / 2f, 0f);
        return new YawBox(centre, size / 2f, at.Yaw);
    }

    /// <summary>A box turned about +Y.</summary>
    private readonly record struct YawBox(Vector3 Centre, Vector3 Half, float Yaw)
    {
        /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> enters the box grown by <paramref name="margin"/>.</summary>
        public bool Crosses(Vector3 a, Vector3 b, float margin)
        {
            Vector3 p = Local(a);
            Vector3 d = Local(b) - p;
            Vector3 half = Half + new Vector3(margin);
            float enter = 0f, leave = 1f;
            for (int axis = 0; axis < 3; axis++)
            {
                float start = p[axis], step = d[axis], h = half[axis];
                if (MathF.Abs(step) < 1e-6f)
                {
                    if (start < -h || start > h) return false;
                    continue;
                }
                float t0 = (-h - start) / step, t1 = (h - start) / step;
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                if (enter > leave) return false;
            }
            return true;
        }

        /// <summary>
        /// Whether an upright column standing on <paramref name="foot"/> (a disc of <paramref name="radius"/>,
        /// <paramref name="height"/> tall) overlaps the box. Standing exactly on top of it is not overlapping.
        /// </summary>
        public bool Holds(Vector3 foot, float radius, float height)
        {
            Vector3 p = Local(foot);
            return MathF.Abs(p.X) < Half.X + radius && MathF.Abs(p.Z) < Half.Z + radius && p.Y < Half.Y - 0.01f && p.Y + height > -Half.Y;
        }

        private Vector3 Local(Vector3 world)
        {
            Vector3 v = world - Centre;
            return new Vector3(Vector3.Dot(v, Right(Yaw)), v.Y, Vector3.Dot(v, Forward(Yaw)));
        }
    }

    // 0 looks along +Z, 90 along +X.
    private static Vector3 Forward(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private static Vector3 Right(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    /// <summary>Turns a local offset (x right, y up, z forward) into the world for something heading <paramref name="yaw"/>.</summary>
    private static Vector3 Rotate(Vector3 local, float yaw) => Right(yaw) * local.X + Vector3.UnitY * local.Y + Forward(yaw) * local.Z;

    private static float YawAlong(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    private static float SegmentPointDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(a + ab * t, p);
    }

    /// <summary>Shortest distance between segments p1–q1 and p2–q2 (closest points by clamped parameters).</summary>
    private static float SegmentSegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) return r.Length();
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}
