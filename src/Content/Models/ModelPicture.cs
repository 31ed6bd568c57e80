/*
 * Draws a model into a square picture entirely in software, by projecting its triangles onto a
 * plane and sampling them. Paint builds the view axes, gathers the drawable meshes and measures
 * them all before drawing, because the common scale and centre depend on every part. Raster then
 * runs once per part, and all the calls write to one depth array and one colour array, which is
 * how parts hide each other. Resolve comes last and shrinks those samples to pixels, reading an
 * untouched depth as empty.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Paints a picture of a model from the meshes it draws: every enabled renderer under the root is projected
/// (orthographic, along <see cref="View.Forward"/>) into a depth-tested, supersampled picture in the colours the
/// renderer shows, lit by a light over the viewer's shoulder. The model fills the picture but for a margin; the
/// background is clear. Row 0 is the picture's top.
/// </summary>
public static class ModelPicture
{
    /// <summary>Where the picture looks from: the direction it looks in, which way is up, and a turn (degrees, anticlockwise) of the picture after that.</summary>
    public readonly record struct View(Vector3 Forward, Vector3 Up, float Roll = 0f);

    /// <summary>
    /// Samples along each side of a pixel, so 3 gives 9 per pixel and ten possible alpha levels.
    /// Memory and work grow with its square: a picture of 256 takes 768 × 768 samples.
    /// </summary>
    private const int Supersample = 3;

    /// <summary>
    /// The margin is a fraction of the picture left free on each side, so it must stay below 0.5
    /// for the scale to be positive.
    /// </summary>
    public static Picture Paint(SceneObject root, View view, int size, string name, float margin = 0.05f)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "The picture needs a positive size.");
        Vector3 f = Vector3.Normalize(view.Forward);
        // Removes the part of Up that lies along the view, so Up need not be square to Forward,
        // but it must not be parallel to it or nothing is left to normalise.
        Vector3 up = Vector3.Normalize(view.Up - (f * Vector3.Dot(view.Up, f)));
        // Left-handed axes: right is up × forward.
        Vector3 right = Vector3.Cross(up, f);
        // The roll turns the axes, not the model: at 90 degrees right becomes the old up, and up
        // becomes the old left. Both are assigned in one step because each needs the other's old
        // value.
        float roll = view.Roll * MathF.PI / 180f;
        (right, up) = ((right * MathF.Cos(roll)) + (up * MathF.Sin(roll)), (up * MathF.Cos(roll)) - (right * MathF.Sin(roll)));
        // Built from the rolled axes, so the light stays behind, above and to the left of the
        // viewer however the picture is turned.
        Vector3 toLight = Vector3.Normalize((-f * 0.8f) + (up * 0.55f) - (right * 0.3f));

        var parts = new List<(Mesh Mesh, Material Material, Matrix4x4 World)>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Enabled && r.Mesh is { VertexCount: > 0, TriangleCount: > 0 } mesh) parts.Add((mesh, r.Material, r.Transform.LocalToWorld));
        }
        var picture = new Picture(size, size) { Name = name };
        // With nothing to draw there is no extent to scale by, so the picture is returned
        // unpainted.
        if (parts.Count == 0) return picture;

        // The projected extent of every vertex sets the scale.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (mesh, _, world) in parts)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                Vector3 w = Vector3.Transform(mesh.PositionAt(i), world);
                var s = new Vector2(Vector3.Dot(w, right), Vector3.Dot(w, up));
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }
        int n = size * Supersample;
        Vector2 extent = max - min;
        // Samples per world unit, set by the longer side so that the proportions hold. With size
        // 100, margin 0.05 and a model 2 units tall it is 300 × 0.9 / 2 = 135. The lower limit
        // avoids dividing by zero for a model seen as a single point.
        float scale = n * (1f - (2f * margin)) / MathF.Max(1e-6f, MathF.Max(extent.X, extent.Y));
        Vector2 mid = (min + max) * 0.5f;

        var depth = new float[n * n];
        // The largest float doubles as the mark of an uncovered sample, which Resolve compares
        // exactly.
        Array.Fill(depth, float.MaxValue);
        var colour = new Vector3[n * n];
        foreach (var (mesh, material, world) in parts) Raster(mesh, material, world, f, right, up, toLight, mid, scale, n, depth, colour);
        Resolve(depth, colour, n, picture);
        return picture;
    }

    /// <summary>
    /// Places and shades each vertex once, then fills the triangles from those results. Depth is
    /// the distance along the view in world units, so smaller is nearer.
    /// </summary>
    private static void Raster(Mesh mesh, Material material, Matrix4x4 world, Vector3 f, Vector3 right, Vector3 up, Vector3 toLight, Vector2 mid, float scale, int n, float[] depth, Vector3[] colour)
    {
        int vertices = mesh.VertexCount;
        bool coloured = mesh.HasColors;
        int indices = mesh.TriangleCount * 3;
        var screen = new Vector3[vertices];
        var shade = new Vector3[vertices];
        Matrix4x4 turn = world with { M41 = 0f, M42 = 0f, M43 = 0f };
        var tint = new Vector3(material.Color.R, material.Color.G, material.Color.B);
        var glow = new Vector3(material.Emission.R, material.Emission.G, material.Emission.B);
        for (int i = 0; i < vertices; i++)
        {
            Vector3 w = Vector3.Transform(mesh.PositionAt(i), world);
            screen[i] = new Vector3(
                (n * 0.5f) + ((Vector3.Dot(w, right) - mid.X) * scale),
                (n * 0.5f) - ((Vector3.Dot(w, up) - mid.Y) * scale),
                Vector3.Dot(w, f));
            Vector3 c = tint;
            if (coloured)
            {
                Color k = mesh.ColorAt(i);
                c *= new Vector3(k.R, k.G, k.B);
            }
            if (!material.Unlit)
            {
                Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(mesh.NormalAt(i), turn));
                // Lit on the side that faces the viewer, so thin parts seen from behind are not black.
                if (Vector3.Dot(normal, f) > 0f) normal = -normal;
                // Brightness runs from 0.55 facing away from the light to 1.15 facing it. Values
                // above 1 are kept here and clamped only after the samples are averaged.
                c *= 0.55f + (0.6f * MathF.Max(0f, Vector3.Dot(normal, toLight)));
            }
            shade[i] = c + glow;
        }
        for (int t = 0; t + 2 < indices; t += 3)
        {
            int ia = mesh.IndexAt(t), ib = mesh.IndexAt(t + 1), ic = mesh.IndexAt(t + 2);
            Vector3 a = screen[ia], b = screen[ib], c = screen[ic];
            float area = Edge(a, b, c);
            // A triangle seen edge-on covers no samples, and its area is the divisor below.
            if (MathF.Abs(area) < 1e-9f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    // Weights of the three corners, adding up to 1. Dividing by the signed area
                    // makes them positive inside for either winding, so triangles are drawn from
                    // both sides. For corners (0,0), (4,0), (0,4) and the sample (0.5,0.5) they
                    // are 0.75, 0.125 and 0.125.
                    float wa = Edge(b, c, p) / area, wb = Edge(c, a, p) / area, wc = Edge(a, b, p) / area;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    float z = (wa * a.Z) + (wb * b.Z) + (wc * c.Z);
                    int k = (y * n) + x;
                    // At equal depth the triangle drawn first stays.
                    if (z >= depth[k]) continue;
                    depth[k] = z;
                    colour[k] = (wa * shade[ia]) + (wb * shade[ib]) + (wc * shade[ic]);
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p in the picture plane: zero when p is on the
    /// line through a and b, with opposite signs on its two sides. Z plays no part.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>Averages each block of samples into one pixel: coverage gives the alpha, the covered samples the colour.</summary>
    private static void Resolve(float[] depth, Vector3[] colour, int n, Picture picture)
    {
        int size = picture.Width;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector3 sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        int k = (((y * Supersample) + sy) * n) + (x * Supersample) + sx;
                        if (depth[k] == float.MaxValue) continue;
                        sum += colour[k];
                        covered++;
                    }
                }
                if (covered == 0) continue;
                Vector3 c = Vector3.Clamp(sum / covered, Vector3.Zero, Vector3.One);
                // The colour is divided by the covered samples alone, so edges do not darken
                // towards the clear background. Three covered samples of nine give an alpha of 85.
                picture.SetPixel(x, y, Byte(c.X), Byte(c.Y), Byte(c.Z), (byte)MathF.Round(255f * covered / (Supersample * Supersample)));
            }
        }
    }

    private static byte Byte(float v) => (byte)MathF.Round(v * 255f);
}
