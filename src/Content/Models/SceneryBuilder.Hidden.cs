using System.Numerics;
using System.Runtime.CompilerServices;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>
    /// The parts merged into one mesh, as <see cref="Mesh.Combine"/> merges them, without the triangles no camera above
    /// the ground can see: those lying inside another part's closed solid (a trunk's top in its crown, a stone's
    /// underside in the path it is set in, one lump of leaves inside the next) and, for a piece standing on the ground
    /// (<paramref name="onGround"/>), those under it or facing straight down at its foot. Vertices no triangle uses any
    /// more are left out; the bounds stay those of the whole.
    /// </summary>
    /// <remarks>
    /// A triangle counts as inside a solid when its three corners are inside it or on its surface and a point just in
    /// front of it is strictly inside, so a face lying on another's surface and looking out (a tile on a wall) stays.
    /// A solid is a part whose mesh is closed and either convex or star-shaped about its own origin (every face
    /// looking away from it, as the lumps of leaves are); for the latter a triangle must lie in the cone of one face.
    /// Only the camera inside a solid would see the difference.
    /// </remarks>
    internal static Mesh CombineSeen(string name, IReadOnlyList<MeshPart> parts, bool onGround)
    {
        Mesh all = Mesh.Combine(name, parts);
        int triangles = all.TriangleCount;
        if (triangles == 0) return all;
        var p = new Vector3[all.VertexCount];
        for (int i = 0; i < p.Length; i++) p[i] = all.PositionAt(i);
        var idx = new int[triangles * 3];
        for (int k = 0; k < idx.Length; k++) idx[k] = all.IndexAt(k);

        // Each part's triangle range and bounds, and the solid it makes if it makes one.
        int n = parts.Count;
        var first = new int[n + 1];
        var lo = new Vector3[n];
        var hi = new Vector3[n];
        var solids = new SolidShape?[n];
        for (int j = 0, t = 0; j < n; j++)
        {
            first[j] = t;
            int count = parts[j].Mesh.TriangleCount;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int k = t * 3; k < (t + count) * 3; k++)
            {
                min = Vector3.Min(min, p[idx[k]]);
                max = Vector3.Max(max, p[idx[k]]);
            }
            lo[j] = min;
            hi[j] = max;
            solids[j] = Solid(parts[j].Mesh) is { } kind ? SolidShape.Of(kind, p, idx, t, count, parts[j].Transform) : null;
            t += count;
        }
        first[n] = triangles;

        var keep = new bool[triangles];
        int kept = 0;
        var near = new List<int>();
        for (int i = 0; i < n; i++)
        {
            near.Clear();
            for (int j = 0; j < n; j++)
            {
                if (j != i && solids[j] != null && Overlaps(lo[i], hi[i], lo[j], hi[j])) near.Add(j);
            }
            for (int t = first[i]; t < first[i + 1]; t++)
            {
                Vector3 a = p[idx[t * 3]], b = p[idx[t * 3 + 1]], c = p[idx[t * 3 + 2]];
                bool hidden = onGround && UnderFoot(a, b, c);
                if (!hidden && near.Count > 0)
                {
                    Vector3 tmin = Vector3.Min(a, Vector3.Min(b, c)), tmax = Vector3.Max(a, Vector3.Max(b, c));
                    Vector3 face = Vector3.Cross(b - a, c - a);
                    float len = face.Length();
                    Vector3 front = ((a + b + c) / 3f) + (face / len * FrontStep);
                    foreach (int j in near)
                    {
                        if (!Overlaps(tmin, tmax, lo[j] - new Vector3(OnSurface), hi[j] + new Vector3(OnSurface))) continue;
                        if (solids[j]!.Holds(a, b, c, front))
                        {
                            hidden = true;
                            break;
                        }
                    }
                }
                keep[t] = !hidden;
                if (!hidden) kept++;
            }
        }
        if (kept == triangles) return all;

        // The kept triangles over the vertices they use, in their first order.
        var remap = new int[p.Length];
        Array.Fill(remap, -1);
        var indices = new int[kept * 3];
        int used = 0, o = 0;
        for (int t = 0; t < triangles; t++)
        {
            if (!keep[t]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t * 3 + k];
                if (remap[v] < 0) remap[v] = used++;
                indices[o++] = remap[v];
            }
        }
        var positions = new Vector3[used];
        var normals = new Vector3[used];
        var uvs = new Vector2[used];
        var colors = new Color[used];
        for (int v = 0; v < p.Length; v++)
        {
            int w = remap[v];
            if (w < 0) continue;
            positions[w] = p[v];
            normals[w] = all.NormalAt(v);
            uvs[w] = all.UvAt(v);
            colors[w] = all.ColorAt(v);
        }
        return new Mesh(name, positions, indices, normals, uvs, colors);
    }

    /// <summary>How far a corner may stand outside a solid's surface and still count as on it (metres).</summary>
    private const float OnSurface = 1e-4f;

    /// <summary>How far in front of a triangle the point lies that must be strictly inside the solid.</summary>
    private const float FrontStep = 1e-3f;

    private static bool Overlaps(Vector3 lo0, Vector3 hi0, Vector3 lo1, Vector3 hi1) =>
        lo0.X <= hi1.X && lo1.X <= hi0.X && lo0.Y <= hi1.Y && lo1.Y <= hi0.Y && lo0.Z <= hi1.Z && lo1.Z <= hi0.Z;

    /// <summary>Under the ground the piece stands on, or lying on it and looking down into it.</summary>
    private static bool UnderFoot(Vector3 a, Vector3 b, Vector3 c)
    {
        float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (top > OnSurface) return false;
        if (top < -OnSurface) return true;
        Vector3 face = Vector3.Cross(b - a, c - a);
        return face.Y < 0f && MathF.Abs(face.Y) > 0.99f * face.Length();
    }

    private enum SolidKind { Convex, Star }

    private static readonly ConditionalWeakTable<Mesh, StrongBox<SolidKind?>> SolidKinds = new();

    /// <summary>What kind of solid a mesh makes in its own space, or null when it is not closed or neither convex nor star-shaped.</summary>
    private static SolidKind? Solid(Mesh mesh)
    {
        if (mesh.TriangleCount < 4) return null;
        if (!mesh.IsReadOnly) return Classify(mesh);
        return SolidKinds.GetValue(mesh, static m => new StrongBox<SolidKind?>(Classify(m))).Value;
    }

    private static SolidKind? Classify(Mesh mesh)
    {
        int tris = mesh.TriangleCount;
        var p = new Vector3[mesh.VertexCount];
        for (int i = 0; i < p.Length; i++) p[i] = mesh.PositionAt(i);
        float size = (mesh.BoundsMax - mesh.BoundsMin).Length();
        if (!(size > 0f)) return null;
        // Closed: every edge, by where its ends are, belongs to exactly two triangles, once each way round.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < tris; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                Vector3 u = Snap(p[mesh.IndexAt(t * 3 + k)], size), v = Snap(p[mesh.IndexAt(t * 3 + ((k + 1) % 3))], size);
                if (!edges.Remove((v, u))) edges[(u, v)] = edges.GetValueOrDefault((u, v)) + 1;
            }
        }
        if (edges.Count > 0) return null;
        bool convex = true, star = true;
        float tolerance = size * 1e-5f;
        for (int t = 0; t < tris && (convex || star); t++)
        {
            Vector3 a = p[mesh.IndexAt(t * 3)], b = p[mesh.IndexAt(t * 3 + 1)], c = p[mesh.IndexAt(t * 3 + 2)];
            Vector3 nrm = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            float d = Vector3.Dot(nrm, a);
            if (!(d > tolerance)) star = false;
            if (convex)
            {
                foreach (Vector3 q in p)
                {
                    if (Vector3.Dot(nrm, q) - d > tolerance)
                    {
                        convex = false;
                        break;
                    }
                }
            }
        }
        return convex ? SolidKind.Convex : star ? SolidKind.Star : null;
    }

    private static Vector3 Snap(Vector3 v, float size)
    {
        float step = size * 1e-5f;
        return new Vector3(MathF.Round(v.X / step), MathF.Round(v.Y / step), MathF.Round(v.Z / step));
    }

    /// <summary>A part's solid in the piece's space: its face planes, and for a star-shaped one the cone of each face.</summary>
    private sealed class SolidShape
    {
        private readonly Plane[] _faces;
        private readonly Plane[]? _sides; // three per face, through the centre, for a star-shaped solid

        private SolidShape(Plane[] faces, Plane[]? sides)
        {
            _faces = faces;
            _sides = sides;
        }

        public static SolidShape? Of(SolidKind kind, Vector3[] p, int[] idx, int first, int count, Matrix4x4 transform)
        {
            var faces = new List<Plane>(count);
            var sides = kind == SolidKind.Star ? new List<Plane>(count * 3) : null;
            Vector3 centre = Vector3.Transform(Vector3.Zero, transform);
            for (int t = first; t < first + count; t++)
            {
                Vector3 a = p[idx[t * 3]], b = p[idx[t * 3 + 1]], c = p[idx[t * 3 + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                if (face.LengthSquared() < 1e-20f) continue;
                Vector3 nrm = Vector3.Normalize(face);
                faces.Add(new Plane(nrm, -Vector3.Dot(nrm, a)));
                if (sides == null) continue;
                sides.Add(Side(centre, a, b, c));
                sides.Add(Side(centre, b, c, a));
                sides.Add(Side(centre, c, a, b));
            }
            if (faces.Count < 4) return null;
            return new SolidShape([.. faces], sides?.ToArray());
        }

        /// <summary>The plane through the centre and edge u–v, facing away from w (the inside of the cone is behind it).</summary>
        private static Plane Side(Vector3 centre, Vector3 u, Vector3 v, Vector3 w)
        {
            Vector3 nrm = Vector3.Cross(u - centre, v - centre);
            float len = nrm.Length();
            nrm = len > 1e-12f ? nrm / len : Vector3.Zero;
            float d = -Vector3.Dot(nrm, centre);
            if (Vector3.Dot(nrm, w) + d > 0f) (nrm, d) = (-nrm, -d);
            return new Plane(nrm, d);
        }

        private static float Distance(Plane plane, Vector3 q) => Vector3.Dot(plane.Normal, q) + plane.D;

        /// <summary>The triangle a, b, c is inside or on this solid, and <paramref name="front"/> strictly inside.</summary>
        public bool Holds(Vector3 a, Vector3 b, Vector3 c, Vector3 front)
        {
            if (_sides == null)
            {
                foreach (Plane f in _faces)
                {
                    if (Distance(f, a) > OnSurface || Distance(f, b) > OnSurface || Distance(f, c) > OnSurface || Distance(f, front) >= -1e-5f) return false;
                }
                return true;
            }
            // Star-shaped: the three corners and the front point all in one face's cone, under that face.
            for (int f = 0; f < _faces.Length; f++)
            {
                if (InCone(f, a, OnSurface) && InCone(f, b, OnSurface) && InCone(f, c, OnSurface) && InCone(f, front, -1e-5f)) return true;
            }
            return false;
        }

        private bool InCone(int f, Vector3 q, float outside)
        {
            const float seam = 1e-6f;
            return Distance(_faces[f], q) <= outside && Distance(_sides![f * 3], q) <= seam && Distance(_sides[f * 3 + 1], q) <= seam && Distance(_sides[f * 3 + 2], q) <= seam;
        }
    }
}
