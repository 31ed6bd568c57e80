using Orchard.Content.Pages;
using Orchard.Engine;

namespace Orchard.Content.Tests.Pages;

/// <summary>The bow pictures drawn in code: one per bow, each in its own colours, on a clear background.</summary>
public class BowIconTests
{
    private static bool Shows(Picture picture, Color color, float tolerance = 0.04f)
    {
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b, a) = picture.GetPixel(x, y);
                if (a == 255 && Math.Abs((r / 255f) - color.R) < tolerance && Math.Abs((g / 255f) - color.G) < tolerance && Math.Abs((b / 255f) - color.B) < tolerance) return true;
            }
        }
        return false;
    }

    [Fact]
    public void EveryBowHasItsOwnPictureInItsLimbAndGripColours()
    {
        var seen = new HashSet<string>();
        for (int bow = 1; bow <= BowLook.Count; bow++)
        {
            Picture picture = BowIcons.For(bow);
            BowLook look = BowLook.Of(bow);
            Assert.Equal((BowIcons.Size, BowIcons.Size), (picture.Width, picture.Height));
            Assert.True(seen.Add(Convert.ToHexString(picture.Rgba)), $"bow {bow} looks like an earlier bow");
            Assert.True(Shows(picture, look.Limb), $"bow {bow} shows no limb colour");
            Assert.True(Shows(picture, look.Grip), $"bow {bow} shows no grip colour");
            Assert.Same(picture, BowIcons.For(bow));
        }
    }

    [Fact]
    public void TheBowLiesOnTheDiagonalWithAClearBackground()
    {
        Picture picture = BowIcons.For(1);
        int n = BowIcons.Size - 1;
        Assert.All(new[] { (0, 0), (n, 0), (0, n), (n, n) }, c => Assert.Equal(0, picture.GetPixel(c.Item1, c.Item2).A));
        int covered = 0;
        for (int i = 0; i < picture.Rgba.Length; i += 4) covered += picture.Rgba[i + 3] > 128 ? 1 : 0;
        // The limb, grip and string cover a real part of the picture, not a speck and not a block.
        Assert.InRange(covered, BowIcons.Size * BowIcons.Size / 30, BowIcons.Size * BowIcons.Size / 3);
        // Lying on the diagonal, the bow spans most of the picture both ways.
        int minX = n, maxX = 0, minY = n, maxY = 0;
        for (int y = 0; y <= n; y++)
        {
            for (int x = 0; x <= n; x++)
            {
                if (picture.GetPixel(x, y).A < 128) continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }
        Assert.True(maxX - minX > 0.6f * n && maxY - minY > 0.6f * n, $"the bow covers only {minX}…{maxX} × {minY}…{maxY}");
    }
}
