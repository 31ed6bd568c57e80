/*
 * Compares the promotion pictures in the output's config folder with what PromoArt draws, and
 * checks that PngWriter and PictureDecoder undo each other. With ORCHARD_WRITE_PROMO set, the
 * first test writes the pictures instead.
 */
using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Engine.Net;

namespace Orchard.Content.Tests.Framework;

public class PromoPicturesTests
{
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "config", "promo", file);

    [Fact]
    public void The_shipped_promotion_pictures_are_the_drawings_and_decode_within_the_caps()
    {
        string? rewrite = Environment.GetEnvironmentVariable("ORCHARD_WRITE_PROMO");
        foreach ((string file, string game, int width, int height) in PromoArt.Files)
        {
            Picture drawn = PromoArt.Draw(game, width, height);
            // In this mode each picture is written to the named folder and its comparison skipped.
            if (!string.IsNullOrEmpty(rewrite))
            {
                File.WriteAllBytes(Path.Combine(rewrite, file), PngWriter.Encode(drawn));
                continue;
            }
            Picture shipped = PictureDecoder.Decode(File.ReadAllBytes(Shipped(file)));
            Assert.Equal((width, height), (shipped.Width, shipped.Height));
            int worst = 0;
            // The sizes were found equal above, so both arrays can share one index.
            for (int i = 0; i < drawn.Rgba.Length; i++) worst = Math.Max(worst, Math.Abs(drawn.Rgba[i] - shipped.Rgba[i]));
            Assert.True(worst <= 2, $"{file} differs from its drawing by {worst}");
        }
    }

    [Fact]
    public void The_writer_round_trips_through_the_decoder()
    {
        // Six pixels of four bytes make 24 values; the largest, 230, still fits a byte.
        var picture = new Picture(3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(i * 10))]);
        Assert.Equal(picture.Rgba, PictureDecoder.Decode(PngWriter.Encode(picture)).Rgba);
    }
}
