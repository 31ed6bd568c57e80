using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The triangles of UI images, in window pixels with the origin at the top left, y down: rectangles with rounded
/// corners, partly filled horizontally, vertically or as a pie, and outline rings. Three points per triangle.
/// </summary>
/// <remarks>Every shape starts from a convex outline, so clipping and fans stay exact.</remarks>
internal static class UiShapes
{
    /// <summary>The convex outline of a rectangle with corners of <paramref name="radius"/>, going clockwise on screen from the top-left corner.</summary>
    public static void Outline(Rect r, float radius, List<Vector2> polygon)
    {
        radius = ClampRadius(r, radius);
        Outline(r, radius, CornerSteps(radius), polygon);
    }

    private static float ClampRadius(Rect r, float radius) => MathF.Min(MathF.Max(0f, radius), MathF.Min(r.Width, r.Height) * 0.5f);

    private static int CornerSteps(float radius) => radius < 0.5f ? 0 : Math.Clamp((int)(radius / 2f), 3, 16);

    /// <summary>With <paramref name="steps"/> 0 the four corners; otherwise steps + 1 points on each corner's arc (all at the corner when the radius is 0).</summary>
    private static void Outline(Rect r, float radius, int steps, List<Vector2> polygon)
    {
        polygon.Clear();
        if (steps == 0)
        {
            polygon.Add(new Vector2(r.XMin, r.YMin));
            polygon.Add(new Vector2(r.XMax, r.YMin));
            polygon.Add(new Vector2(r.XMax, r.YMax));
            polygon.Add(new Vector2(r.XMin, r.YMax));
            return;
        }
        // Angles grow clockwise on a y-down screen: π is left, 1.5π up, 2π right, 2.5π down.
        Corner(polygon, new Vector2(r.XMin + radius, r.YMin + radius), radius, MathF.PI, steps);
        Corner(polygon, new Vector2(r.XMax - radius, r.YMin + radius), radius, MathF.PI * 1.5f, steps);
        Corner(polygon, new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, steps);
        Corner(polygon, new Vector2(r.XMin + radius, r.YMax - radius), radius, MathF.PI * 0.5f, steps);
    }

    private static void Corner(List<Vector2> polygon, Vector2 centre, float radius, float start, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = start + (MathF.PI * 0.5f * i / steps);
            polygon.Add(centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
        }
    }

    /// <summary>
    /// The triangles of the visible part of an image: its rounded outline cut down by its fill, read through
    /// <see cref="UiFill"/> so every renderer agrees on where fills start.
    /// </summary>
    public static void Image(in UiDrawItem item, List<Vector2> triangles, List<Vector2> scratch, List<Vector2> scratch2)
    {
        triangles.Clear();
        Rect r = item.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        Outline(r, item.CornerRadius, scratch);
        if (item.FillMethod == UiFillMethod.None || item.FillAmount >= 1f)
        {
            Fan(scratch, triangles);
            return;
        }
        if (item.FillAmount <= 0f) return;
        if (UiFill.TryCropLinear(item, out Rect keep, out _))
        {
            ClipKeep(scratch, scratch2, new Vector2(1f, 0f), keep.XMax);
            ClipKeep(scratch2, scratch, new Vector2(-1f, 0f), -keep.XMin);
            ClipKeep(scratch, scratch2, new Vector2(0f, 1f), keep.YMax);
            ClipKeep(scratch2, scratch, new Vector2(0f, -1f), -keep.YMin);
            Fan(scratch, triangles);
            return;
        }
        UiFill.RadialAngles(item, out float start, out float sweep);
        Pie(scratch, r.Center, start * Mathf.Deg2Rad, sweep * Mathf.Deg2Rad, triangles, scratch2);
    }

    /// <summary>The whole of a rectangle with rounded corners.</summary>
    public static void Whole(Rect r, float radius, List<Vector2> triangles, List<Vector2> scratch)
    {
        triangles.Clear();
        if (r.Width <= 0f || r.Height <= 0f) return;
        Outline(r, radius, scratch);
        Fan(scratch, triangles);
    }

    /// <summary>The ring between the outline and the outline moved inwards by <paramref name="width"/>.</summary>
    public static void Ring(Rect r, float radius, float width, List<Vector2> triangles, List<Vector2> outer, List<Vector2> inner)
    {
        triangles.Clear();
        if (width <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        radius = ClampRadius(r, radius);
        int steps = CornerSteps(radius);
        var inset = new Rect(r.X + width, r.Y + width, r.Width - (2f * width), r.Height - (2f * width));
        // The same number of points on both outlines, so they pair up point for point.
        Outline(r, radius, steps, outer);
        Outline(inset, MathF.Max(0f, radius - width), steps, inner);
        int n = outer.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            triangles.Add(outer[i]);
            triangles.Add(outer[j]);
            triangles.Add(inner[j]);
            triangles.Add(outer[i]);
            triangles.Add(inner[j]);
            triangles.Add(inner[i]);
        }
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, normal) ≤ limit (one Sutherland–Hodgman pass).</summary>
    private static void ClipKeep(List<Vector2> polygon, List<Vector2> result, Vector2 normal, float limit)
    {
        result.Clear();
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % n];
            float da = Vector2.Dot(a, normal) - limit, db = Vector2.Dot(b, normal) - limit;
            if (da <= 0f) result.Add(a);
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f)) result.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
    }

    private static void Fan(List<Vector2> polygon, List<Vector2> triangles)
    {
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            triangles.Add(polygon[0]);
            triangles.Add(polygon[i]);
            triangles.Add(polygon[i + 1]);
        }
    }

    /// <summary>A slice of a convex polygon seen from <paramref name="centre"/>, from angle <paramref name="start"/> turning by <paramref name="sweep"/> (positive clockwise).</summary>
    private static void Pie(List<Vector2> polygon, Vector2 centre, float start, float sweep, List<Vector2> triangles, List<Vector2> points)
    {
        points.Clear();
        float span = MathF.Abs(sweep), sign = MathF.Sign(sweep);
        points.Add(Hit(polygon, centre, start));
        // The polygon's corners inside the slice, in the order the slice sweeps over them.
        int first = points.Count;
        foreach (Vector2 v in polygon)
        {
            float d = SweepKey(v, centre, start, sign);
            if (d > 1e-5f && d < span - 1e-5f) points.Add(v);
        }
        SortBySweep(points, first, centre, start, sign);
        points.Add(Hit(polygon, centre, start + sweep));
        for (int i = 0; i + 1 < points.Count; i++)
        {
            triangles.Add(centre);
            triangles.Add(points[i]);
            triangles.Add(points[i + 1]);
        }
    }

    /// <summary>
    /// Sorts the points from <paramref name="first"/> on by the angle the slice sweeps to reach them: an insertion sort
    /// in place, as a slice holds a handful of corners, and a comparer or a list sort would allocate on every frame
    /// a radial fill is drawn.
    /// </summary>
    private static void SortBySweep(List<Vector2> points, int first, Vector2 centre, float start, float sign)
    {
        for (int i = first + 1; i < points.Count; i++)
        {
            Vector2 v = points[i];
            float key = SweepKey(v, centre, start, sign);
            int j = i - 1;
            while (j >= first && SweepKey(points[j], centre, start, sign) > key)
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = v;
        }
    }

    private static float SweepKey(Vector2 v, Vector2 centre, float start, float sign) => Wrap((MathF.Atan2(v.Y - centre.Y, v.X - centre.X) - start) * sign);

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    /// <summary>Where the ray from an inner point at <paramref name="angle"/> leaves the convex polygon.</summary>
    private static Vector2 Hit(List<Vector2> polygon, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float best = float.MaxValue;
        int n = polygon.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], e = polygon[(i + 1) % n] - a;
            float denom = Cross(dir, e);
            if (MathF.Abs(denom) < 1e-9f) continue;
            Vector2 ac = a - centre;
            float t = Cross(ac, e) / denom;
            float u = Cross(ac, dir) / denom;
            if (t >= 0f && u >= -1e-4f && u <= 1f + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? centre : centre + (dir * best);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
