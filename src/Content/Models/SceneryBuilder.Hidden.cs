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
    /// (<paramref name="onGround"/>), those under it or facing straight down at its foot; and those with no area at all.
    /// Vertices no triangle uses any more are left out; the bounds stay those of the whole, but for what lay under the
    /// ground.
    /// </summary>
    /// <remarks>
    /// A triangle counts as inside a solid when its three corners are inside it or on its surface and a point just in
    /// front of it is strictly inside, so a face lying on another's surface and looking out (a tile on a wall) stays.
    /// A solid is a part whose mesh is closed and either convex or star-shaped about its own origin (every face
    /// looking away from it, as the lumps of leaves are); for the latter a triangle must lie in the cone of one face.
    /// Only the camera inside a solid would see the difference. It runs for every piece a level builds and for the menu's
    /// orchard on the first load, so it and its helpers are compiled optimised at once.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Mesh CombineSeen(string name, IReadOnlyList<MeshPart> parts, bool onGround)
    {
        Mesh all = Mesh.Combine(name, parts);
        int triangles = all.TriangleCount;
        if (triangles == 0) return all;
        // A freshly merged mesh hands out its own arrays.
        ReadOnlySpan<Vector3> p = all.Positions;
        ReadOnlySpan<int> idx = all.Indices;
        var kinds = new SolidKinds();

        // Each part's triangle range and bounds, and the solid it makes if it makes one.
        int n = parts.Count;
        var first = new int[n + 1];
        var lo = new Vector3[n];
        var hi = new Vector3[n];
        var kindOf = new SolidKind?[n];
        var solids = new SolidShape?[n]; // made when first needed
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
            kindOf[j] = kinds.Of(parts[j].Mesh);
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
                if (j != i && kindOf[j] != null && Overlaps(lo[i], hi[i], lo[j], hi[j])) near.Add(j);
            }
            for (int t = first[i]; t < first[i + 1]; t++)
            {
                Vector3 a = p[idx[t * 3]], b = p[idx[t * 3 + 1]], c = p[idx[t * 3 + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                float len = face.Length();
                // One squashed to no area (a sliver at a flattened stone's pole) draws nothing.
                bool hidden = len == 0f || (onGround && UnderFoot(a, b, c));
                if (!hidden && near.Count > 0)
                {
                    Vector3 tmin = Vector3.Min(a, Vector3.Min(b, c)), tmax = Vector3.Max(a, Vector3.Max(b, c));
                    Vector3 front = ((a + b + c) / 3f) + (face / len * FrontStep);
                    foreach (int j in near)
                    {
                        // Only a triangle within a solid's bounds can be inside it.
                        if (!Within(tmin, tmax, lo[j] - new Vector3(OnSurface), hi[j] + new Vector3(OnSurface))) continue;
                        if (kindOf[j] == null) continue;
                        solids[j] ??= SolidShape.Of(kindOf[j]!.Value, p, idx, first[j], first[j + 1] - first[j], parts[j].Transform);
                        if (solids[j] == null) kindOf[j] = null;
                        else if (solids[j]!.Holds(a, b, c, front))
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
        ReadOnlySpan<Vector3> allNormals = all.Normals;
        ReadOnlySpan<Vector2> allUvs = all.Uvs;
        ReadOnlySpan<Color> allColors = all.Colors;
        for (int v = 0; v < p.Length; v++)
        {
            int w = remap[v];
            if (w < 0) continue;
            positions[w] = p[v];
            normals[w] = allNormals[v];
            uvs[w] = allUvs[v];
            colors[w] = allColors.IsEmpty ? Color.White : allColors[v];
        }
        return new Mesh(name, positions, indices, normals, uvs, colors);
    }

    /// <summary>How far a corner may stand outside a solid's surface and still count as on it (metres).</summary>
    private const float OnSurface = 1e-4f;

    /// <summary>How far in front of a triangle the point lies that must be strictly inside the solid.</summary>
    private const float FrontStep = 1e-3f;

    private static bool Within(Vector3 lo0, Vector3 hi0, Vector3 lo1, Vector3 hi1) =>
        lo0.X >= lo1.X && lo0.Y >= lo1.Y && lo0.Z >= lo1.Z && hi0.X <= hi1.X && hi0.Y <= hi1.Y && hi0.Z <= hi1.Z;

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

    private static readonly ConditionalWeakTable<Mesh, StrongBox<SolidKind?>> SharedKinds = new();

    /// <summary>
    /// What kind of solid each mesh of one merge makes: a shared mesh's kind is kept with it; a mesh of the builders'
    /// own made afresh for each part (a lump of leaves, a stone) is looked at once per merge for each different one.
    /// </summary>
    private sealed class SolidKinds
    {
        private readonly Dictionary<Mesh, SolidKind?> _byMesh = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<int, List<Mesh>> _byContent = new();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public SolidKind? Of(Mesh mesh)
        {
            if (mesh.TriangleCount < 4) return null;
            if (mesh.IsReadOnly) return SharedKinds.GetValue(mesh, static m => new StrongBox<SolidKind?>(Classify(m))).Value;
            if (_byMesh.TryGetValue(mesh, out SolidKind? kind)) return kind;
            int key = ContentKey(mesh);
            if (!_byContent.TryGetValue(key, out List<Mesh>? same)) _byContent[key] = same = new List<Mesh>(1);
            foreach (Mesh other in same)
            {
                if (SameContent(mesh, other)) return _byMesh[mesh] = _byMesh[other];
            }
            same.Add(mesh);
            return _byMesh[mesh] = Classify(mesh);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static int ContentKey(Mesh m)
        {
            var h = new HashCode();
            h.Add(m.VertexCount);
            h.Add(m.TriangleCount);
            for (int i = 0; i < m.VertexCount; i += 7) h.Add(m.PositionAt(i));
            return h.ToHashCode();
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static bool SameContent(Mesh a, Mesh b)
        {
            if (a.VertexCount != b.VertexCount || a.TriangleCount != b.TriangleCount) return false;
            for (int i = 0; i < a.VertexCount; i++)
            {
                if (a.PositionAt(i) != b.PositionAt(i)) return false;
            }
            for (int k = 0; k < a.TriangleCount * 3; k++)
            {
                if (a.IndexAt(k) != b.IndexAt(k)) return false;
            }
            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SolidKind? Classify(Mesh mesh)
    {
        int tris = mesh.TriangleCount;
        var p = new Vector3[mesh.VertexCount];
        for (int i = 0; i < p.Length; i++) p[i] = mesh.PositionAt(i);
        float size = (mesh.BoundsMax - mesh.BoundsMin).Length();
        if (!(size > 0f)) return null;
        // Closed: every edge, by where its ends are, belongs to exactly two triangles, once each way round; a
        // triangle that comes out with no area at the shape's tolerance (a sliver at a pole) is left out of it.
        int[] at = Weld(p, size * 1e-4f);
        var edges = new HashSet<long>(tris * 2);
        var faces = new List<int>(tris);
        for (int t = 0; t < tris; t++)
        {
            int a = at[mesh.IndexAt(t * 3)], b = at[mesh.IndexAt(t * 3 + 1)], c = at[mesh.IndexAt(t * 3 + 2)];
            if (a == b || b == c || a == c) continue;
            faces.Add(t);
            // An edge met twice the same way round belongs to more than one surface, or to a face turned inside out.
            if (!Edge(edges, a, b) || !Edge(edges, b, c) || !Edge(edges, c, a)) return null;
        }
        if (edges.Count > 0 || faces.Count < 4) return null;
        bool convex = true, star = true;
        float tolerance = size * 1e-5f;
        foreach (int t in faces)
        {
            if (!convex && !star) break;
            Vector3 a = p[mesh.IndexAt(t * 3)], b = p[mesh.IndexAt(t * 3 + 1)], c = p[mesh.IndexAt(t * 3 + 2)];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Too small to have a direction of its own: it neither makes nor breaks the shape.
            if (face.LengthSquared() < size * size * size * size * 1e-12f) continue;
            Vector3 nrm = Vector3.Normalize(face);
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

    /// <summary>Pairs edge u–v with its other half v–u if that was met, else keeps it; false when it was met before the same way.</summary>
    private static bool Edge(HashSet<long> edges, int u, int v) => edges.Remove(((long)v << 32) | (uint)u) || edges.Add(((long)u << 32) | (uint)v);

    /// <summary>For each position, the first one in its cell of <paramref name="tolerance"/>'s size (its own index if none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] Weld(Vector3[] p, float tolerance)
    {
        // One position per cell of the tolerance's size. Two a hair apart on either side of a cell's side stay
        // apart, and the shape then counts as open: no solid, nothing left out for it.
        var cells = new Dictionary<long, int>(p.Length);
        var at = new int[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            // The cell's three numbers in one key, 21 bits each (a shape is a few thousand cells across).
            long x = (long)MathF.Round(p[i].X / tolerance) & 0x1FFFFF, y = (long)MathF.Round(p[i].Y / tolerance) & 0x1FFFFF, z = (long)MathF.Round(p[i].Z / tolerance) & 0x1FFFFF;
            long cell = (x << 42) | (y << 21) | z;
            if (!cells.TryGetValue(cell, out int found)) cells[cell] = found = i;
            at[i] = found;
        }
        return at;
    }

    /// <summary>A part's solid in the piece's space: its face planes, and for a star-shaped one the cone of each face.</summary>
    private sealed class SolidShape
    {
        private readonly Plane[] _faces;
        private readonly Plane[]? _sides; // three per face, through the centre, for a star-shaped solid
        private readonly Vector3 _centre;
        private readonly float _inner; // a star-shaped solid holds the ball of this radius round its centre

        private SolidShape(Plane[] faces, Plane[]? sides, Vector3 centre, float inner)
        {
            _faces = faces;
            _sides = sides;
            _centre = centre;
            _inner = inner;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static SolidShape? Of(SolidKind kind, ReadOnlySpan<Vector3> p, ReadOnlySpan<int> idx, int first, int count, Matrix4x4 transform)
        {
            Vector3 centre = Vector3.Transform(Vector3.Zero, transform);
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int k = first * 3; k < (first + count) * 3; k++)
            {
                lo = Vector3.Min(lo, p[idx[k]]);
                hi = Vector3.Max(hi, p[idx[k]]);
            }
            float size = (hi - lo).Length();
            // A sliver (at a pole) has no direction to trust; the solid is the rest without it, a little smaller.
            float sliver = size * size * size * size * 1e-12f;
            int usable = 0;
            for (int t = first; t < first + count; t++)
            {
                if (Vector3.Cross(p[idx[t * 3 + 1]] - p[idx[t * 3]], p[idx[t * 3 + 2]] - p[idx[t * 3]]).LengthSquared() >= sliver) usable++;
            }
            if (usable < 4) return null;
            var faces = new Plane[usable];
            Plane[]? sides = kind == SolidKind.Star ? new Plane[usable * 3] : null;
            float inner = float.MaxValue;
            int f = 0;
            for (int t = first; t < first + count; t++)
            {
                Vector3 a = p[idx[t * 3]], b = p[idx[t * 3 + 1]], c = p[idx[t * 3 + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                if (face.LengthSquared() < sliver) continue;
                Vector3 nrm = Vector3.Normalize(face);
                faces[f] = new Plane(nrm, -Vector3.Dot(nrm, a));
                inner = MathF.Min(inner, Vector3.Dot(nrm, a - centre));
                if (sides != null)
                {
                    sides[f * 3] = Side(centre, a, b, c);
                    sides[f * 3 + 1] = Side(centre, b, c, a);
                    sides[f * 3 + 2] = Side(centre, c, a, b);
                }
                f++;
            }
            return new SolidShape(faces, sides, centre, sides == null ? 0f : MathF.Max(0f, inner));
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
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            // Star-shaped: all four points in the ball it holds, or all in one face's cone, under that face.
            float r = _inner - OnSurface;
            if (r > 0f && Vector3.DistanceSquared(a, _centre) <= r * r && Vector3.DistanceSquared(b, _centre) <= r * r && Vector3.DistanceSquared(c, _centre) <= r * r
                && Vector3.DistanceSquared(front, _centre) <= r * r) return true;
            for (int f = 0; f < _faces.Length; f++)
            {
                if (InCone(f, a, OnSurface) && InCone(f, b, OnSurface) && InCone(f, c, OnSurface) && InCone(f, front, -1e-5f)) return true;
            }
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool InCone(int f, Vector3 q, float outside)
        {
            const float seam = 1e-6f;
            return Distance(_faces[f], q) <= outside && Distance(_sides![f * 3], q) <= seam && Distance(_sides[f * 3 + 1], q) <= seam && Distance(_sides[f * 3 + 2], q) <= seam;
        }
    }
}
