using Orchard.Engine;

namespace Orchard.Content.Hud;

/// <summary>
/// The scope seen while the bow is drawn: black outside a round lens with a soft edge, thin cross hairs and a red
/// centre dot, drawn for a 16:9 window (it is stretched over the whole screen).
/// </summary>
public static class ScopePicture
{
    public static Picture Create(int width = 640, int height = 360)
    {
        var rgba = new byte[width * height * 4];
        float cx = width / 2f, cy = height / 2f, radius = height * 0.46f;
        float scaleX = width / (float)height / (16f / 9f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f - cx) / scaleX, dy = y + 0.5f - cy;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                byte red = 0, green = 0, blue = 0, alpha;
                if (r > radius) alpha = 255;
                else if (r > radius - 10f)
                {
                    alpha = (byte)(255 * (r - (radius - 10f)) / 10f);
                }
                else alpha = 0;
                bool hair = (MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f) && r < radius && r > 6f;
                if (hair)
                {
                    alpha = 200;
                }
                if (r < 2.5f)
                {
                    red = 230;
                    alpha = 255;
                }
                int i = ((y * width) + x) * 4;
                rgba[i] = red;
                rgba[i + 1] = green;
                rgba[i + 2] = blue;
                rgba[i + 3] = alpha;
            }
        }
        return new Picture(width, height, rgba);
    }
}
