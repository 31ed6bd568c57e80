using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Scenes;

/// <summary>
/// Keeps the bow at rest low on the right of the view whatever the window's shape. The camera's vertical field of
/// view is fixed, so a narrower window sees less to the sides: at the rest position a tall window would put the bow
/// past its right edge. There the bow moves in to <see cref="MaxShareOfHalfWidth"/> of the way from the middle to the
/// edge; in a landscape window it stays where it was placed. Measured again whenever the window changes.
/// </summary>
public sealed class BowInViewLayout : Behaviour
{
    /// <summary>How far right the bow may sit, as a share of the view's half-width at the bow's depth.</summary>
    public const float MaxShareOfHalfWidth = 0.55f;

    /// <summary>The bow's place in a wide window (its depth and height are kept in every window).</summary>
    public Vector3 RestPosition { get; init; }

    /// <summary>The view's vertical field of view at rest, in degrees (the scope's zoom does not move the bow).</summary>
    public float FieldOfView { get; init; } = PlayerRig.RestFieldOfView;

    private int _width = -1, _height = -1;

    protected override void OnCreate() => Fit();

    protected override void OnFrame() => Fit();

    /// <summary>The bow's place in a window <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Vector3 PositionFor(Vector3 rest, float fieldOfView, int width, int height)
    {
        if (width <= 0 || height <= 0) return rest;
        float halfWidth = rest.Z * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * width / height;
        return rest with { X = MathF.Min(rest.X, MaxShareOfHalfWidth * halfWidth) };
    }

    private void Fit()
    {
        Screen screen = World.Screen;
        if (screen.Width == _width && screen.Height == _height) return;
        _width = screen.Width;
        _height = screen.Height;
        Transform.LocalPosition = PositionFor(RestPosition, FieldOfView, _width, _height);
    }
}
