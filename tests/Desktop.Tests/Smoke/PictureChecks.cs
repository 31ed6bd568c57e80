/*
 * Judges a screenshot by how its colours spread instead of comparing it with a reference picture,
 * so small drawing differences pass.
 */
using StbImageSharp;

namespace Orchard.Desktop.Tests.Smoke;

internal static class PictureChecks
{
    /// <summary>Fails unless the PNG at <paramref name="path"/> has the given size, many colours and no colour covering most of it.</summary>
    public static void AssertLooksDrawn(string path, int width = 1280, int height = 720)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            // Keeps the top 5 bits of each channel, so close shades count as one colour: red 200
            // and 207 both become 25.
            int key = (image.Data[i] >> 3 << 10) | (image.Data[i + 1] >> 3 << 5) | (image.Data[i + 2] >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.True(counts.Count >= 64, $"{Path.GetFileName(path)}: only {counts.Count} colours, the picture is nearly blank");
        // At 1280 × 720 the commonest colour must stay below 552,960 of 921,600 pixels.
        Assert.True(counts.Values.Max() < image.Width * image.Height * 0.6, $"{Path.GetFileName(path)}: one colour covers most of the picture");
    }
}
