using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// The builders' own shapes beyond the engine's primitives, each unit-sized and centred like the primitives are.
/// They carry white vertex colours unless a shape has its own (an apple wedge's skin and flesh), so a part's colour
/// tints them when merged.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// A straight-sided frustum along Y from −0.5 (radius <paramref name="bottomRadius"/>) to 0.5 (radius
    /// <paramref name="topRadius"/>) with <paramref name="sides"/> sides and closed ends; a zero top makes a pyramid or
    /// cone. The first side faces +Z, so 4 sides make a square with faces along the axes (radius 0.7071 for side 1).
    /// </summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, int sides, bool smooth)
    {
        var b = new MeshBuilder();
        Color w = Color.White;
        float slope = bottomRadius - topRadius; // outward normals lean up by this over a height of 1
        float offset = MathF.PI / sides;
        Vector3 Rim(int i, float y, float r)
        {
            float a = offset + (i * MathF.Tau / sides);
            return new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
        }
        for (int i = 0; i < sides; i++)
        {
            Vector3 b0 = Rim(i, -0.5f, bottomRadius), b1 = Rim(i + 1, -0.5f, bottomRadius);
            Vector3 t0 = Rim(i, 0.5f, topRadius), t1 = Rim(i + 1, 0.5f, topRadius);
            if (smooth)
            {
                Vector3 N(int k)
                {
                    float a = offset + (k * MathF.Tau / sides);
                    return new Vector3(MathF.Sin(a), slope, MathF.Cos(a));
                }
                int v0 = b.Vertex(b0, N(i), w), v1 = b.Vertex(b1, N(i + 1), w);
                int v2 = b.Vertex(t1, N(i + 1), w), v3 = b.Vertex(t0, N(i), w);
                b.Quad(v0, v1, v2, v3);
            }
            else if (topRadius > 1e-6f)
            {
                b.FlatQuad(b0, b1, t1, t0, w, Vector3.Zero);
            }
            else
            {
                b.FlatTriangle(b0, b1, t0, w, Vector3.Zero);
            }
        }
        Cap(b, -0.5f, bottomRadius, sides, offset, up: false);
        if (topRadius > 1e-6f) Cap(b, 0.5f, topRadius, sides, offset, up: true);
        return b.Build($"Frustum {bottomRadius:0.##}/{topRadius:0.##}/{sides}");
    }

    private static void Cap(MeshBuilder b, float y, float r, int sides, float offset, bool up)
    {
        var n = new Vector3(0f, up ? 1f : -1f, 0f);
        int centre = b.Vertex(new Vector3(0f, y, 0f), n, Color.White);
        int first = b.VertexCount;
        for (int i = 0; i <= sides; i++)
        {
            float a = offset + (i * MathF.Tau / sides);
            b.Vertex(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), n, Color.White);
        }
        for (int i = 0; i < sides; i++) b.Triangle(centre, first + i, first + i + 1);
    }

    /// <summary>A gable roof: a triangle across X (base −0.5 … 0.5 at y −0.5, ridge at y 0.5) run along Z from −0.5 to 0.5.</summary>
    public static Mesh Prism()
    {
        var b = new MeshBuilder();
        Color w = Color.White;
        var inside = new Vector3(0f, -0.2f, 0f);
        Vector3 l0 = new(-0.5f, -0.5f, -0.5f), r0 = new(0.5f, -0.5f, -0.5f), t0 = new(0f, 0.5f, -0.5f);
        Vector3 l1 = l0 with { Z = 0.5f }, r1 = r0 with { Z = 0.5f }, t1 = t0 with { Z = 0.5f };
        b.FlatTriangle(l0, r0, t0, w, inside);
        b.FlatTriangle(l1, r1, t1, w, inside);
        b.FlatQuad(l0, t0, t1, l1, w, inside);
        b.FlatQuad(r0, t0, t1, r1, w, inside);
        b.FlatQuad(l0, r0, r1, l1, w, inside);
        return b.Build("Prism");
    }

    /// <summary>A ring round the Z axis in the XY plane: <paramref name="major"/> to the middle of the tube, tube radius <paramref name="minor"/>.</summary>
    public static Mesh Torus(float major, float minor, int segments, int tubeSegments)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(u), MathF.Sin(u), 0f);
            for (int j = 0; j <= tubeSegments; j++)
            {
                float v = j * MathF.Tau / tubeSegments;
                Vector3 n = (dir * MathF.Cos(v)) + new Vector3(0f, 0f, MathF.Sin(v));
                b.Vertex((dir * major) + (n * minor), n, Color.White, new Vector2(i / (float)segments, j / (float)tubeSegments));
            }
        }
        int row = tubeSegments + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < tubeSegments; j++)
            {
                int a = (i * row) + j;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        }
        return b.Build($"Torus {major:0.##}/{minor:0.##}");
    }

    /// <summary>A smooth sphere of diameter 1 with few vertices, for small details seen from afar.</summary>
    public static Mesh LowSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float theta = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * 0.5f, n, Color.White);
            }
        }
        Grid(b, 0, rings, segments);
        return b.Build($"Sphere {segments}x{rings}");
    }

    /// <summary>
    /// A faceted lump of diameter about 1 (a rock, a tree's crown): a coarse sphere whose corners are pushed in or out
    /// by up to <paramref name="jitter"/>, the same for the same <paramref name="seed"/>, each face flat-shaded.
    /// </summary>
    public static Mesh Blob(int seed, float jitter, int segments = 7, int rings = 5)
    {
        var corners = new Vector3[(rings + 1) * segments];
        for (int r = 0; r <= rings; r++)
        {
            float theta = r * MathF.PI / rings;
            for (int s = 0; s < segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                // The poles are one point each, so every corner there gets the same push.
                int key = r == 0 || r == rings ? r * 1000 : (r * segments) + s;
                float k = 1f + (jitter * ((Hash01(seed, key) * 2f) - 1f));
                corners[(r * segments) + s] = n * 0.5f * k;
            }
        }
        var b = new MeshBuilder();
        Vector3 C(int r, int s) => corners[(r * segments) + (((s % segments) + segments) % segments)];
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = C(r, s), bb = C(r, s + 1), c = C(r + 1, s), d = C(r + 1, s + 1);
                // At the poles one of the two comes out with no area and is left out.
                b.FlatTriangle(a, bb, d, Color.White, Vector3.Zero);
                b.FlatTriangle(a, d, c, Color.White, Vector3.Zero);
            }
        }
        return b.Build($"Blob {seed}");
    }

    /// <summary>
    /// One of <paramref name="count"/> equal wedges of a sphere of diameter 1 (an apple cut like an orange): the round
    /// side in <paramref name="skin"/>, the two cut faces in <paramref name="flesh"/>, the wedge centred on +Z.
    /// </summary>
    public static Mesh Wedge(int count, Color skin, Color flesh)
    {
        var b = new MeshBuilder();
        const int rows = 8, columns = 3;
        float half = MathF.PI / count;
        int first = b.VertexCount;
        for (int r = 0; r <= rows; r++)
        {
            float theta = r * MathF.PI / rows;
            for (int s = 0; s <= columns; s++)
            {
                float phi = -half + (s * 2f * half / columns);
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * 0.5f, n, skin);
            }
        }
        Grid(b, first, rows, columns);
        var inside = new Vector3(0f, 0f, 0.15f);
        foreach (float phi in (float[])[-half, half])
        {
            for (int r = 0; r < rows; r++)
            {
                float t0 = r * MathF.PI / rows, t1 = (r + 1) * MathF.PI / rows;
                Vector3 p0 = new Vector3(MathF.Sin(t0) * MathF.Sin(phi), MathF.Cos(t0), MathF.Sin(t0) * MathF.Cos(phi)) * 0.5f;
                Vector3 p1 = new Vector3(MathF.Sin(t1) * MathF.Sin(phi), MathF.Cos(t1), MathF.Sin(t1) * MathF.Cos(phi)) * 0.5f;
                b.FlatTriangle(Vector3.Zero, p0, p1, flesh, inside);
            }
        }
        return b.Build($"Wedge {count}");
    }

    /// <summary>
    /// A band of rectangular cross-section swept along <paramref name="centre"/> (a bow's limbs): at each point
    /// <paramref name="halfWidth"/> along <paramref name="side"/> and <paramref name="halfDepth"/> across both, coloured
    /// per point; the ends are closed.
    /// </summary>
    /// <remarks>The face whose normal points against the depth direction (a bow's back) can have its own colours.</remarks>
    public static Mesh Sweep(string name, IReadOnlyList<Vector3> centre, IReadOnlyList<float> halfWidth, IReadOnlyList<float> halfDepth, IReadOnlyList<Color> colors, Vector3 side, IReadOnlyList<Color>? backColors = null)
    {
        int n = centre.Count;
        var s = new Vector3[n];
        var d = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 t = Vector3.Normalize(centre[Math.Min(i + 1, n - 1)] - centre[Math.Max(i - 1, 0)]);
            Vector3 across = Vector3.Normalize(Vector3.Cross(t, side));
            s[i] = Vector3.Normalize(Vector3.Cross(across, t));
            d[i] = across;
        }
        var b = new MeshBuilder();
        // The four long faces: (offset direction, half-size along it, the other direction, its half-size).
        for (int face = 0; face < 4; face++)
        {
            int first = b.VertexCount;
            for (int i = 0; i < n; i++)
            {
                Vector3 normal = face switch { 0 => s[i], 1 => -s[i], 2 => d[i], _ => -d[i] };
                Vector3 along = face < 2 ? d[i] * halfDepth[i] : s[i] * halfWidth[i];
                Vector3 off = normal * (face < 2 ? halfWidth[i] : halfDepth[i]);
                Color c = face == 3 && backColors != null ? backColors[i] : colors[i];
                b.Vertex(centre[i] + off - along, normal, c);
                b.Vertex(centre[i] + off + along, normal, c);
            }
            for (int i = 0; i < n - 1; i++)
            {
                int a = first + (i * 2);
                b.Quad(a, a + 1, a + 3, a + 2);
            }
        }
        foreach (int i in (int[])[0, n - 1])
        {
            Vector3 t = Vector3.Normalize(centre[i == 0 ? 0 : n - 1] - centre[i == 0 ? 1 : n - 2]);
            Vector3 sw = s[i] * halfWidth[i], dd = d[i] * halfDepth[i];
            b.FlatQuad(centre[i] - sw - dd, centre[i] + sw - dd, centre[i] + sw + dd, centre[i] - sw + dd, colors[i], centre[i] - t);
        }
        return b.Build(name);
    }

    /// <summary>
    /// An apple of diameter 1: a little wider at the shoulders than at the bottom, dimpled where the stem and the
    /// flower end are, its red going darker at the top with a warm blush on one side; 20 segments round and 14 rings
    /// unless fewer are asked for (a stand-in seen small).
    /// </summary>
    public static Mesh Apple(Color skin, int segments = 20, int rings = 14)
    {
        var b = new MeshBuilder();
        Color top = new(skin.R * 0.72f, skin.G * 0.6f, skin.B * 0.65f, skin.A);
        Color blush = new(0.95f, 0.62f, 0.2f, skin.A);
        var positions = new Vector3[(rings + 1) * (segments + 1)];
        for (int r = 0; r <= rings; r++)
        {
            float theta = r * MathF.PI / rings;
            float dimple = (0.2f * MathF.Exp(-(theta * theta) / 0.12f)) + (0.1f * MathF.Exp(-((MathF.PI - theta) * (MathF.PI - theta)) / 0.12f));
            float across = MathF.Sin(theta) * (1f + (0.07f * MathF.Cos(theta)));
            float y = (MathF.Cos(theta) * 0.9f) - (dimple * MathF.Sign(MathF.Cos(theta)));
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                positions[(r * (segments + 1)) + s] = new Vector3(across * MathF.Sin(phi), y, across * MathF.Cos(phi)) * 0.5f;
            }
        }
        for (int r = 0; r <= rings; r++)
        {
            for (int s = 0; s <= segments; s++)
            {
                Vector3 p = positions[(r * (segments + 1)) + s];
                // Normals from the neighbouring rows and columns, so the dimples shade as dips.
                Vector3 up = positions[(Math.Max(r - 1, 0) * (segments + 1)) + s] - positions[(Math.Min(r + 1, rings) * (segments + 1)) + s];
                Vector3 round = positions[(r * (segments + 1)) + ((s + 1) % segments)] - positions[(r * (segments + 1)) + ((s + segments - 1) % segments)];
                Vector3 n = Vector3.Cross(up, round);
                if (n.LengthSquared() < 1e-12f || r == 0 || r == rings) n = new Vector3(0f, r == 0 ? 1f : -1f, 0f);
                else if (Vector3.Dot(n, p) < 0f) n = -n;
                float height = Math.Clamp((p.Y / 0.45f) + 0.1f, 0f, 1f);
                float warm = MathF.Pow(MathF.Max(0f, p.X / 0.5f), 3f) * 0.45f;
                Color c = Color.Lerp(Color.Lerp(skin, top, height * height), blush, warm);
                b.Vertex(p, n, c);
            }
        }
        Grid(b, 0, rings, segments);
        return b.Build("Apple");
    }

    /// <summary>Joins rows × (columns + 1) vertices from <paramref name="first"/> into quads.</summary>
    private static void Grid(MeshBuilder b, int first, int rows, int columns)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = first + (r * (columns + 1)) + c;
                int d = a + columns + 1;
                b.Quad(a, a + 1, d + 1, d);
            }
        }
    }

    /// <summary>A repeatable number in [0, 1) for a seed and a key.</summary>
    public static float Hash01(int seed, int key)
    {
        uint h = unchecked((uint)seed * 0x9E3779B1u) ^ unchecked((uint)key * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
