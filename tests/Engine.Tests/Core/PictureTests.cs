using Orchard.Engine;

namespace Orchard.Engine.Tests.Core;

/// <summary>A picture that can make its pixels again lets them go, and gets exactly them back when read.</summary>
public class PictureTests
{
    private static byte[] Pixels(byte seed) => [seed, 2, 3, 255, 5, 6, 7, 128];

    [Fact]
    public void DroppedPixelsAreMadeAgainWhenReadAndOnlyARecipeLetsThemGo()
    {
        var plain = new Picture(2, 1, Pixels(1));
        plain.DropPixels();
        Assert.True(plain.HasPixels);

        int made = 0;
        var picture = new Picture(2, 1, Pixels(1));
        picture.MakePixelsWith(() => { made++; return Pixels(1); });
        picture.DropPixels();
        Assert.False(picture.HasPixels);
        int version = picture.Version;
        Assert.Equal(Pixels(1), picture.Rgba);
        Assert.Equal((5, 6, 7, 128), ((int, int, int, int))picture.GetPixel(1, 0));
        Assert.Equal((1, version), (made, picture.Version));
    }

    /// <summary>After an edit the recipe would bring back the old pixels: the picture keeps its own from then on.</summary>
    public static TheoryData<string, byte> Edits => new()
    {
        // the edit, and the first byte the picture then holds
        { "set a pixel", 9 },
        { "mark changed", 1 }, // after writing to the pixels in place: those made again are the ones kept
        { "replace", 9 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditAfterTheRecipeKeepsThePixels(string edit, byte first)
    {
        var picture = new Picture(2, 1, Pixels(1));
        picture.MakePixelsWith(() => Pixels(1));
        picture.DropPixels();
        switch (edit)
        {
            case "set a pixel": picture.SetPixel(0, 0, 9, 9, 9); break;
            case "mark changed": picture.MarkChanged(); break;
            default: picture.Replace(1, 1, [9, 9, 9, 255]); break;
        }
        picture.DropPixels();
        Assert.True(picture.HasPixels);
        Assert.Equal(first, picture.Rgba[0]);
    }

    [Fact]
    public void ARecipeThatMakesTheWrongSizeIsRefused()
    {
        var picture = new Picture(2, 1, Pixels(1));
        picture.MakePixelsWith(() => new byte[4]);
        picture.DropPixels();
        Assert.Throws<ArgumentException>(() => picture.Rgba);
    }
}
