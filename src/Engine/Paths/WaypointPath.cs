using System.Numerics;

namespace Orchard.Engine.Paths;

/// <summary>
/// An authored path through world points: straight segments between them, or a smooth curve
/// through every point (a centripetal Catmull-Rom spline, which neither overshoots into loops nor
/// forms cusps where the points are unevenly spaced). Everything is measured by arc length from the
/// first point, so a follower moving a fixed distance per second moves at an even speed on curves too.
/// Immutable once built.
/// </summary>
public sealed class WaypointPath
{
    // Arc-length table of a smoothed path: a segment is split until each piece is nearly straight and
    // its two halves nearly equal in length, so that the parameter is close to proportional to arc
    // length inside every piece and interpolating it linearly keeps the speed even.
    private const int InitialPieces = 8;
    private const int MaxSplitDepth = 10;
    private const float SplitTolerance = 1e-3f;

    private readonly Vector3[] _points;
    private readonly float[] _waypointDistance;
    // Smoothed paths only: table breakpoints as (segment + local parameter, arc length from the start).
    private readonly float[]? _sampleParameter;
    private readonly float[]? _sampleDistance;

    /// <param name="points">The waypoints in order, at least two, no two consecutive ones equal.</param>
    /// <param name="smooth">Curve through the points instead of straight segments.</param>
    /// <exception cref="ArgumentException">Fewer than two points, a point not finite, or two consecutive points equal.</exception>
    public WaypointPath(IEnumerable<Vector3> points, bool smooth = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points.ToArray();
        if (_points.Length < 2) throw new ArgumentException($"A path needs at least two points, not {_points.Length}.", nameof(points));
        for (int i = 0; i < _points.Length; i++)
        {
            Vector3 p = _points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Waypoint {i} is not a finite point: {p}.", nameof(points));
            if (i > 0 && Vector3.DistanceSquared(p, _points[i - 1]) < 1e-10f)
                throw new ArgumentException($"Waypoints {i - 1} and {i} are the same point {p}.", nameof(points));
        }

        IsSmooth = smooth;
        _waypointDistance = new float[_points.Length];
        if (smooth)
        {
            var parameters = new List<float> { 0f };
            var distances = new List<float> { 0f };
            double total = 0;
            for (int s = 0; s < _points.Length - 1; s++)
            {
                for (int j = 0; j < InitialPieces; j++)
                {
                    float a = j / (float)InitialPieces, b = (j + 1) / (float)InitialPieces;
                    Subdivide(s, a, Spline(s, a), b, j + 1 == InitialPieces ? _points[s + 1] : Spline(s, b), MaxSplitDepth, parameters, distances, ref total);
                }
                _waypointDistance[s + 1] = distances[^1];
            }
            _sampleParameter = parameters.ToArray();
            _sampleDistance = distances.ToArray();
        }
        else
        {
            for (int i = 1; i < _points.Length; i++) _waypointDistance[i] = _waypointDistance[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }
        Length = _waypointDistance[^1];
    }

    /// <summary>A path of straight segments.</summary>
    public static WaypointPath Straight(params Vector3[] points) => new(points, smooth: false);

    /// <summary>A smooth curve through the points.</summary>
    public static WaypointPath Smooth(params Vector3[] points) => new(points, smooth: true);

    public IReadOnlyList<Vector3> Points => _points;
    public int WaypointCount => _points.Length;
    public bool IsSmooth { get; }

    /// <summary>Arc length from the first point to the last.</summary>
    public float Length { get; }

    /// <summary>Arc length from the first point to waypoint <paramref name="index"/>.</summary>
    public float DistanceOf(int index) => _waypointDistance[index];

    /// <summary>The point at <paramref name="distance"/> along the path, clamped to its ends.</summary>
    public Vector3 PositionAt(float distance)
    {
        var (segment, u) = Locate(distance, forward: true);
        if (_sampleDistance == null) return Vector3.Lerp(_points[segment], _points[segment + 1], u);
        if (u <= 0f) return _points[segment];
        return u >= 1f ? _points[segment + 1] : Spline(segment, u);
    }

    /// <summary>
    /// The unit direction of the path at <paramref name="distance"/>, pointing from the first point
    /// towards the last. At a corner of a straight path the segment on the side of travel counts:
    /// the one ahead when <paramref name="forward"/>, else the one behind.
    /// </summary>
    public Vector3 TangentAt(float distance, bool forward = true)
    {
        var (segment, u) = Locate(distance, forward);
        Vector3 d;
        if (_sampleDistance == null)
        {
            d = _points[segment + 1] - _points[segment];
        }
        else
        {
            const float h = 1e-3f;
            float a = MathF.Max(0f, u - h), b = MathF.Min(1f, u + h);
            d = Spline(segment, b) - Spline(segment, a);
            if (d.LengthSquared() < 1e-14f) d = _points[segment + 1] - _points[segment];
        }
        return Vector3.Normalize(d);
    }

    /// <summary>Segment index and the segment's own parameter (0 … 1) at an arc length.</summary>
    private (int Segment, float U) Locate(float distance, bool forward)
    {
        int segments = _points.Length - 1;
        if (!(distance > 0f)) return (0, 0f);
        if (distance >= Length) return (segments - 1, 1f);
        if (_sampleDistance == null)
        {
            int s = Segment(_waypointDistance, distance, forward);
            float len = _waypointDistance[s + 1] - _waypointDistance[s];
            return (s, (distance - _waypointDistance[s]) / len);
        }
        int k = Segment(_sampleDistance, distance, forward);
        float span = _sampleDistance[k + 1] - _sampleDistance[k];
        float frac = span > 0f ? (distance - _sampleDistance[k]) / span : 0f;
        float ua = _sampleParameter![k], ub = _sampleParameter[k + 1];
        // Breakpoints on a waypoint carry the integer parameter of that waypoint; keep the piece's own segment.
        int segment = Math.Min((int)ua, segments - 1);
        float local = (ua - segment) + ((ub - ua) * frac);
        return (segment, Math.Clamp(local, 0f, 1f));
    }

    private void Subdivide(int s, float a, Vector3 pa, float b, Vector3 pb, int depth, List<float> parameters, List<float> distances, ref double total)
    {
        float m = (a + b) * 0.5f;
        Vector3 pm = Spline(s, m);
        float whole = Vector3.Distance(pa, pb);
        float first = Vector3.Distance(pa, pm), second = Vector3.Distance(pm, pb);
        float halves = first + second;
        bool bent = halves - whole > SplitTolerance * halves;
        bool uneven = MathF.Abs(first - second) > SplitTolerance * halves;
        if (depth > 0 && (bent || uneven))
        {
            Subdivide(s, a, pa, m, pm, depth - 1, parameters, distances, ref total);
            Subdivide(s, m, pm, b, pb, depth - 1, parameters, distances, ref total);
            return;
        }
        total += halves;
        parameters.Add(s + b);
        distances.Add((float)total);
    }

    // Index i of the interval [table[i], table[i + 1]] holding value; on a boundary the later
    // interval when going forward, the earlier one going backward.
    private static int Segment(float[] table, float value, bool forward)
    {
        int i = Array.BinarySearch(table, value);
        if (i >= 0)
        {
            if (!forward) i--;
        }
        else
        {
            i = ~i - 1;
        }
        return Math.Clamp(i, 0, table.Length - 2);
    }

    /// <summary>The centripetal Catmull-Rom curve of segment <paramref name="s"/> at parameter u; the ends are extended by reflection.</summary>
    private Vector3 Spline(int s, float u)
    {
        Vector3 p1 = _points[s], p2 = _points[s + 1];
        Vector3 p0 = s > 0 ? _points[s - 1] : (2f * p1) - p2;
        Vector3 p3 = s + 2 < _points.Length ? _points[s + 2] : (2f * p2) - p1;

        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + ((t2 - t1) * u);

        Vector3 a1 = Mix(p0, p1, t0, t1, t);
        Vector3 a2 = Mix(p1, p2, t1, t2, t);
        Vector3 a3 = Mix(p2, p3, t2, t3, t);
        Vector3 b1 = Mix(a1, a2, t0, t2, t);
        Vector3 b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Sqrt(Vector3.Distance(a, b));

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => (((tb - t) * a) + ((t - ta) * b)) / (tb - ta);
}
