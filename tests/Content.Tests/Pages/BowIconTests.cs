using System.Numerics;
using Orchard.Content.Models;
using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Pages;

/// <summary>The bow pictures: one per bow, painted from the model the player holds, on a clear background.</summary>
public class BowIconTests
{
    /// <summary>The colours bow <paramref name="bow"/>'s model shows: each vertex colour times its material's, with the glow it gives off.</summary>
    private static List<(Vector3 Colour, Vector3 Glow)> ModelColours(int bow)
    {
        var world = new World();
        SceneObject model = BowBuilder.Build(world, bow);
        var colours = new List<(Vector3, Vector3)>();
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var tint = new Vector3(r.Material.Color.R, r.Material.Color.G, r.Material.Color.B);
            var glow = new Vector3(r.Material.Emission.R, r.Material.Emission.G, r.Material.Emission.B);
            if (!r.Mesh!.HasColors) colours.Add((tint, glow));
            else foreach (Color c in r.Mesh.Colors) colours.Add((tint * new Vector3(c.R, c.G, c.B), glow));
        }
        world.Shutdown();
        return colours.Distinct().ToList();
    }

    /// <summary>A pixel is a lit or shaded version of one of the model's colours (a bright one may be clipped at white).</summary>
    private static bool IsShadeOf(Vector3 pixel, List<(Vector3 Colour, Vector3 Glow)> model) => model.Any(m =>
    {
        for (float k = 0.4f; k <= 1.3f; k += 0.02f)
        {
            if ((pixel - Vector3.Clamp((k * m.Colour) + m.Glow, Vector3.Zero, Vector3.One)).Length() < 0.07f) return true;
        }
        return false;
    });

    private static IEnumerable<Vector3> OpaquePixels(Picture picture)
    {
        for (int i = 0; i < picture.Rgba.Length; i += 4)
        {
            if (picture.Rgba[i + 3] == 255) yield return new Vector3(picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2]) / 255f;
        }
    }

    [Fact]
    public void EveryBowsPictureIsPaintedInTheColoursOfItsModel()
    {
        var seen = new HashSet<string>();
        for (int bow = 1; bow <= BowBuilder.Count; bow++)
        {
            Picture picture = BowIcons.For(bow);
            Assert.Equal((BowIcons.Size, BowIcons.Size), (picture.Width, picture.Height));
            Assert.True(seen.Add(Convert.ToHexString(picture.Rgba)), $"bow {bow} looks like an earlier bow");
            Assert.Same(picture, BowIcons.For(bow));

            List<(Vector3, Vector3)> model = ModelColours(bow);
            Vector3[] pixels = OpaquePixels(picture).ToArray();
            int matching = pixels.Count(p => IsShadeOf(p, model));
            Assert.True(matching >= pixels.Length * 0.9f, $"bow {bow}: only {matching} of {pixels.Length} pixels are in the model's colours");
        }
    }

    /// <summary>
    /// A picture handed out blank draws as nothing at the painted picture's square shape and takes no room until its
    /// page opens; painting fills that same object (the page already holds it) at full size.
    /// </summary>
    [Fact]
    public void ABlankPictureIsOneClearPixelUntilPaintedInPlace()
    {
        for (int bow = 1; bow <= BowBuilder.Count; bow++)
        {
            Picture blank = BowIcons.Blank(bow);
            int version = blank.Version;
            bool wasBlank = blank.Width == 1;
            if (wasBlank) Assert.Equal((1, 1, (byte)0), (blank.Width, blank.Height, blank.GetPixel(0, 0).A));
            else Assert.Equal((BowIcons.Size, BowIcons.Size), (blank.Width, blank.Height));

            Assert.Same(blank, BowIcons.For(bow));
            Assert.Equal((BowIcons.Size, BowIcons.Size), (blank.Width, blank.Height));
            Assert.Equal(wasBlank, blank.Version > version);
        }
    }

    /// <summary>Both colours of a two-coloured limb show, so a striped bow is not pictured in one flat colour.</summary>
    [Theory]
    [InlineData(4)] // a cream and brown laminated recurve
    [InlineData(5)] // a horn bow, cream and red
    [InlineData(12)] // a red and white striped gift bow
    public void AStripedBowShowsBothOfItsColours(int bow)
    {
        BowDesign design = BowBuilder.Design(bow);
        Vector3[] pixels = OpaquePixels(BowIcons.For(bow)).ToArray();
        foreach (Color limb in (Color[])[design.Primary, design.Secondary])
        {
            var only = new List<(Vector3, Vector3)> { (new Vector3(limb.R, limb.G, limb.B), Vector3.Zero) };
            int shown = pixels.Count(p => IsShadeOf(p, only));
            Assert.True(shown >= 20, $"bow {bow} shows {limb} on {shown} pixels");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)] // the crossbow, wide rather than long
    [InlineData(19)]
    public void TheBowFillsThePictureOnAClearBackground(int bow)
    {
        Picture picture = BowIcons.For(bow);
        int n = BowIcons.Size - 1;
        Assert.All(new[] { (0, 0), (n, 0), (0, n), (n, n) }, c => Assert.Equal(0, picture.GetPixel(c.Item1, c.Item2).A));
        int covered = 0;
        for (int i = 0; i < picture.Rgba.Length; i += 4) covered += picture.Rgba[i + 3] > 128 ? 1 : 0;
        // The limbs, grip and string cover a real part of the picture, not a speck and not a block.
        Assert.InRange(covered, BowIcons.Size * BowIcons.Size / 40, BowIcons.Size * BowIcons.Size / 2);
        int minX = n, maxX = 0, minY = n, maxY = 0;
        for (int y = 0; y <= n; y++)
        {
            for (int x = 0; x <= n; x++)
            {
                if (picture.GetPixel(x, y).A < 128) continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }
        // Turned onto the diagonal, the model spans most of the picture both ways.
        Assert.True(maxX - minX > 0.6f * n && maxY - minY > 0.6f * n, $"bow {bow} covers only {minX}…{maxX} × {minY}…{maxY}");
    }
}
