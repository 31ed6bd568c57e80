using System.Numerics;

namespace Orchard.Engine;

/// <summary>
/// An axis-aligned rectangle: a corner (<see cref="X"/>, <see cref="Y"/>) and a size. Whether the corner is the
/// top left (y down) or the bottom left (y up) depends on who made it; the members work either way.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Zero = default;

    /// <summary>From two opposite corners, in any order.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax)
    {
        if (xMax < xMin) (xMin, xMax) = (xMax, xMin);
        if (yMax < yMin) (yMin, yMax) = (yMax, yMin);
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when <paramref name="point"/> is inside, the min edges included and the max edges excluded.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public bool Overlaps(Rect other) => other.X < XMax && other.XMax > X && other.Y < YMax && other.YMax > Y;

    /// <summary>The overlap of two rectangles; zero-sized when they do not overlap.</summary>
    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The same rectangle measured from the other vertical origin of a surface <paramref name="surfaceHeight"/> tall.</summary>
    public Rect FlipY(float surfaceHeight) => new(X, surfaceHeight - (Y + Height), Width, Height);
}
