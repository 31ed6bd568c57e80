using System.Numerics;

namespace Orchard.Engine.Rendering;

public sealed partial class Mesh
{
    // Round shapes: 16 around and 10 from pole to pole (320 triangles a sphere). People and props are made of dozens
    // of them and seldom fill much of the screen; at 24 × 16 a level drew about twice the triangles for the same
    // picture, and a software renderer's memory and time grow with every triangle drawn.
    private const int RoundSegments = 16;
    private const int SphereRings = 10;

    private static readonly Lazy<Mesh> BoxMesh = new(() => BuildBox().MakeReadOnly());
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildSphere(RoundSegments, SphereRings).MakeReadOnly());
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => BuildCapsule(RoundSegments, SphereRings).MakeReadOnly());
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(RoundSegments).MakeReadOnly());
    private static readonly Lazy<Mesh> ConeMesh = new(() => BuildCone(RoundSegments).MakeReadOnly());

    /// <summary>The round primitives built with other numbers of segments and rings, one per set of numbers.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(PrimitiveType Type, int Segments, int Rings), Lazy<Mesh>> Rounded = new();
    private static readonly Lazy<Mesh> PlaneMesh = new(() => BuildPlane().MakeReadOnly());
    private static readonly Lazy<Mesh> QuadMesh = new(() => BuildQuad().MakeReadOnly());

    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static Mesh Box => BoxMesh.Value;

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>A capsule along Y, 2 tall and 1 wide, centred on the origin.</summary>
    public static Mesh Capsule => CapsuleMesh.Value;

    /// <summary>A cylinder along Y, 2 tall and 1 wide, centred on the origin, with closed ends.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A cone along Y, 1 tall with a base 1 wide, centred on the origin, tip up, with a closed base.</summary>
    public static Mesh Cone => ConeMesh.Value;

    /// <summary>A flat square 10 × 10 in the XZ plane through the origin, facing up (+Y).</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>A flat square 1 × 1 in the XY plane through the origin, facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad => QuadMesh.Value;

    /// <summary>The shared mesh of a primitive shape.</summary>
    public static Mesh Primitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Cone => Cone,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive shape."),
    };

    /// <summary>
    /// A round primitive (sphere, capsule, cylinder or cone) of the same size as <see cref="Primitive(PrimitiveType)"/>
    /// with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole (an even number for the
    /// capsule; cylinders and cones have none), for models seen small or close; the others come as they are. Built
    /// once per process for each set of numbers, and read-only.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than 3 segments, fewer than 2 rings, or an odd number for a capsule.</exception>
    public static Mesh Primitive(PrimitiveType type, int segments, int rings)
    {
        if (type is not (PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone)) return Primitive(type);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        if (type is PrimitiveType.Sphere or PrimitiveType.Capsule) ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        if (type == PrimitiveType.Capsule && rings % 2 != 0) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A capsule needs an even number of rings.");
        if (type is PrimitiveType.Cylinder or PrimitiveType.Cone) rings = 0;
        if (segments == RoundSegments && (rings == SphereRings || rings == 0)) return Primitive(type);
        return Rounded.GetOrAdd((type, segments, rings), static k => new Lazy<Mesh>(() => (k.Type switch
        {
            PrimitiveType.Sphere => BuildSphere(k.Segments, k.Rings),
            PrimitiveType.Capsule => BuildCapsule(k.Segments, k.Rings),
            PrimitiveType.Cylinder => BuildCylinder(k.Segments),
            _ => BuildCone(k.Segments),
        }).MakeReadOnly())).Value;
    }

    /// <summary>Collects vertices and triangles; each triangle is wound so its front faces the way its vertex normals point.</summary>
    private sealed class Builder(string name, int segments = RoundSegments)
    {
        public readonly int Segments = segments;

        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _p.Add(position);
            _n.Add(Vector3.Normalize(normal));
            _uv.Add(uv);
            return _p.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (face.LengthSquared() < 1e-14f) return; // collapsed at a pole
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A flat rectangle facing <paramref name="normal"/>, <paramref name="right"/> and <paramref name="up"/> its half sides as seen from the front.</summary>
        public void Face(Vector3 centre, Vector3 normal, Vector3 right, Vector3 up)
        {
            int p0 = Vertex(centre - right - up, normal, new Vector2(0f, 0f));
            int p1 = Vertex(centre + right - up, normal, new Vector2(1f, 0f));
            int p2 = Vertex(centre + right + up, normal, new Vector2(1f, 1f));
            int p3 = Vertex(centre - right + up, normal, new Vector2(0f, 1f));
            Quad(p0, p1, p2, p3);
        }

        /// <summary>A grid of rows × (columns + 1) vertices joined into quads, row by row.</summary>
        public void Rows(int firstVertex, int rows, int columns)
        {
            for (int r = 0; r < rows - 1; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    int a = firstVertex + (r * (columns + 1)) + c;
                    int b = a + columns + 1;
                    Quad(a, a + 1, b + 1, b);
                }
            }
        }

        /// <summary>A flat disc of radius <paramref name="radius"/> at height <paramref name="y"/> facing up or down.</summary>
        public void Disc(float y, float radius, bool up)
        {
            var normal = new Vector3(0f, up ? 1f : -1f, 0f);
            int centre = Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            int first = centre + 1;
            for (int s = 0; s <= Segments; s++)
            {
                float phi = s * MathF.Tau / Segments;
                float x = MathF.Cos(phi), z = MathF.Sin(phi);
                Vertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + (x * 0.5f), 0.5f + (z * 0.5f)));
            }
            for (int s = 0; s < Segments; s++) Triangle(centre, first + s, first + s + 1);
        }

        public Mesh Build() => new(name, _p.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray());
    }

    private static Mesh BuildBox()
    {
        var b = new Builder("Box");
        // For each face: the outward normal and the up direction seen from outside; right = normal × up in this space.
        (Vector3 N, Vector3 U)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, u) in faces) b.Face(n * 0.5f, n, Vector3.Cross(n, u) * 0.5f, u * 0.5f);
        return b.Build();
    }

    /// <summary>Latitude rows from the top pole to the bottom, each shifted up or down (the capsule's two halves).</summary>
    private static void LatitudeRows(Builder b, IReadOnlyList<(float Theta, float YOffset)> rows)
    {
        int first = -1;
        for (int r = 0; r < rows.Count; r++)
        {
            var (theta, yOffset) = rows[r];
            float sinT = MathF.Sin(theta), cosT = MathF.Cos(theta);
            for (int s = 0; s <= b.Segments; s++)
            {
                float phi = s * MathF.Tau / b.Segments;
                var n = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
                int v = b.Vertex((n * 0.5f) + new Vector3(0f, yOffset, 0f), n, new Vector2(s / (float)b.Segments, 1f - (r / (float)(rows.Count - 1))));
                if (first < 0) first = v;
            }
        }
        b.Rows(first, rows.Count, b.Segments);
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new Builder(segments == RoundSegments && rings == SphereRings ? "Sphere" : $"Sphere {segments}x{rings}", segments);
        var rows = new List<(float, float)>();
        for (int r = 0; r <= rings; r++) rows.Add((r * MathF.PI / rings, 0f));
        LatitudeRows(b, rows);
        return b.Build();
    }

    private static Mesh BuildCapsule(int segments, int rings)
    {
        var b = new Builder(segments == RoundSegments && rings == SphereRings ? "Capsule" : $"Capsule {segments}x{rings}", segments);
        var rows = new List<(float, float)>();
        int half = rings / 2;
        for (int r = 0; r <= half; r++) rows.Add((r * MathF.PI / rings, 0.5f));
        for (int r = half; r <= rings; r++) rows.Add((r * MathF.PI / rings, -0.5f));
        LatitudeRows(b, rows);
        return b.Build();
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new Builder(segments == RoundSegments ? "Cylinder" : $"Cylinder {segments}", segments);
        int first = -1;
        foreach (float y in (float[])[1f, -1f])
        {
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                int v = b.Vertex((n * 0.5f) + new Vector3(0f, y, 0f), n, new Vector2(s / (float)segments, y > 0f ? 1f : 0f));
                if (first < 0) first = v;
            }
        }
        b.Rows(first, 2, segments);
        b.Disc(1f, 0.5f, up: true);
        b.Disc(-1f, 0.5f, up: false);
        return b.Build();
    }

    private static Mesh BuildCone(int segments)
    {
        var b = new Builder(segments == RoundSegments ? "Cone" : $"Cone {segments}", segments);
        const float radius = 0.5f, height = 1f;
        for (int s = 0; s < segments; s++)
        {
            float phi0 = s * MathF.Tau / segments, phi1 = (s + 1) * MathF.Tau / segments, mid = (phi0 + phi1) * 0.5f;
            Vector3 Slant(float phi) => new(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height);
            int tip = b.Vertex(new Vector3(0f, height * 0.5f, 0f), Slant(mid), new Vector2((s + 0.5f) / segments, 1f));
            int a = b.Vertex(new Vector3(MathF.Cos(phi0) * radius, -height * 0.5f, MathF.Sin(phi0) * radius), Slant(phi0), new Vector2(s / (float)segments, 0f));
            int c = b.Vertex(new Vector3(MathF.Cos(phi1) * radius, -height * 0.5f, MathF.Sin(phi1) * radius), Slant(phi1), new Vector2((s + 1) / (float)segments, 0f));
            b.Triangle(tip, a, c);
        }
        b.Disc(-height * 0.5f, radius, up: false);
        return b.Build();
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder("Plane");
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.Cross(Vector3.UnitY, Vector3.UnitZ) * 5f, Vector3.UnitZ * 5f);
        return b.Build();
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder("Quad");
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.Cross(-Vector3.UnitZ, Vector3.UnitY) * 0.5f, Vector3.UnitY * 0.5f);
        return b.Build();
    }
}
