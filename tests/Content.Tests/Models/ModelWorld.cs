/*
 * Gives the model tests a headless world and measures what is built in it. An instance owns one
 * host, whose world lasts until Dispose, so a test must finish measuring before its using scope
 * ends. The static helpers read the renderers' meshes and, for positions, carry the vertices
 * through LocalToWorld, so results follow wherever the test has moved or turned the object.
 * DistanceToSurface relies on ClosestOnTriangle for each triangle.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

/// <summary>A headless world to build models in, and measurements of what was built.</summary>
internal sealed class ModelWorld : IDisposable
{
    /// <summary>
    /// The frame time is the length in seconds of one host step; tests that count frames pass a
    /// rounder value.
    /// </summary>
    public ModelWorld(double frameTime = 1.0 / 60.0) => Host = new HeadlessHost(makeCurrent: false) { FrameTime = frameTime };

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Dispose() => Host.Dispose();

    /// <summary>The world-space box around every vertex drawn under <paramref name="root"/> (inactive parts too, when asked).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject root, bool includeInactive = false)
    {
        // The box starts inside out so that the first vertex sets both corners. If nothing is
        // drawn it stays that way, and range checks on it fail.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            Matrix4x4 m = r.Transform.LocalToWorld;
            foreach (Vector3 p in r.Mesh!.Positions)
            {
                Vector3 w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>Every vertex drawn under <paramref name="root"/>, in world space, with its colour (the material's where the mesh has none).</summary>
    public static List<(Vector3 Position, Color Color)> Vertices(SceneObject root)
    {
        var vertices = new List<(Vector3, Color)>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            Matrix4x4 m = r.Transform.LocalToWorld;
            ReadOnlySpan<Vector3> positions = r.Mesh!.Positions;
            ReadOnlySpan<Color> colors = r.Mesh.Colors;
            // Here a vertex colour is returned as it is, while Colors multiplies it by the
            // material's colour.
            for (int k = 0; k < positions.Length; k++) vertices.Add((Vector3.Transform(positions[k], m), colors.IsEmpty ? r.Material.Color : colors[k]));
        }
        return vertices;
    }

    /// <summary>The centre of mass of a closed mesh as drawn, in world space (from the signed volumes of its triangles).</summary>
    public static Vector3 Centroid(MeshRenderer r)
    {
        Matrix4x4 m = r.Transform.LocalToWorld;
        ReadOnlySpan<Vector3> p = r.Mesh!.Positions;
        ReadOnlySpan<int> idx = r.Mesh.Indices;
        // Measuring from a vertex of the mesh keeps the numbers small when the model is far from
        // the world origin. For a closed mesh the choice of point doesn't change the result.
        Vector3 o = Vector3.Transform(p[0], m);
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(p[idx[i]], m) - o, b = Vector3.Transform(p[idx[i + 1]], m) - o, c = Vector3.Transform(p[idx[i + 2]], m) - o;
            // This is the signed volume of the tetrahedron from o to the triangle. With a, b and c
            // one unit along X, Y and Z it is 1/6, and the centre is their sum over 4, or (0.25,
            // 0.25, 0.25).
            float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            volume += v;
            sum += v * (a + b + c) / 4f;
        }
        // Reversed winding flips the sign of both sum and volume, so the quotient stays the same.
        // The mesh must enclose some volume, or this divides by zero.
        return o + (sum / volume);
    }

    /// <summary>How far <paramref name="point"/> is from the surface drawn by <paramref name="r"/>.</summary>
    public static float DistanceToSurface(MeshRenderer r, Vector3 point)
    {
        Matrix4x4 m = r.Transform.LocalToWorld;
        ReadOnlySpan<Vector3> p = r.Mesh!.Positions;
        ReadOnlySpan<int> idx = r.Mesh.Indices;
        float best = float.MaxValue;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 closest = ClosestOnTriangle(point, Vector3.Transform(p[idx[i]], m), Vector3.Transform(p[idx[i + 1]], m), Vector3.Transform(p[idx[i + 2]], m));
            best = MathF.Min(best, Vector3.Distance(point, closest));
        }
        return best;
    }

    /// <summary>
    /// Finds which part of the triangle is nearest by testing the corners and edges in turn, and
    /// falls through to the face when none of them claims the point.
    /// </summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = (d1 * d4) - (d3 * d2);
        // The point lies beyond edge ab. With a at the origin, b = (1, 0, 0), c = (0, 1, 0) and p
        // = (0.25, -1, 0), d1 is 0.25 and d3 is -0.75, so the result is a quarter of the way
        // along.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + (ab * (d1 / (d1 - d3)));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + (ac * (d2 / (d2 - d6)));
        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f) return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        // The point projects onto the face, and va, vb and vc, divided by their sum, are the
        // weights of the three corners.
        float denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    /// <summary>Every colour a model shows: its materials' colours and its meshes' vertex colours.</summary>
    public static HashSet<Color> Colors(SceneObject root)
    {
        var colors = new HashSet<Color>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh!.HasColors)
            {
                foreach (Color c in r.Mesh.Colors) colors.Add(c * r.Material.Color);
            }
            else
            {
                colors.Add(r.Material.Color);
            }
        }
        return colors;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        float d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"{what}: expected {expected}, got {actual} ({d:0.000} m off, tolerance {tolerance})");
    }
}
