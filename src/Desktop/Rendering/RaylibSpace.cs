using System.Numerics;
using Orchard.Engine;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The one place where the scene's left-handed space (+Z forward) meets the drawing library's right-handed one:
/// every point, direction and matrix is mirrored in Z (x, y, −z), and triangles are wound the other way round, so
/// the picture on screen is the same. Colours and matrices are converted to the library's types here too.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// A scene local-to-world matrix (row vectors, System.Numerics) as the drawing library's model matrix (column
    /// vectors) acting on mirrored mesh data: M' = S·M·S, then transposed.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    public static Rl.Color Color(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);
}
