using System.Numerics;
using Orchard.Engine;

namespace Orchard.Tests.Fixtures;

/// <summary>
/// Turns the aim onto a point through the real input path: horizontal finger drags in the aim zone,
/// each followed by a pause while the view settles, corrected by what the previous drag did.
/// </summary>
internal static class AimDriver
{
    /// <summary>Signed yaw in degrees from the aim's forward to the point, both flattened onto the ground.</summary>
    public static float YawError(GameSession s, Vector3 point)
    {
        Transform aim = s.Scene.AimRay.Transform;
        Vector3 to = point - aim.Position;
        Vector3 f = aim.Forward;
        float current = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float wanted = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        return Mathf.DeltaAngle(current, wanted);
    }

    /// <summary>Drags until the aim is within <paramref name="tolerance"/> degrees of the point; false if it never gets there.</summary>
    public static bool AimAt(GameSession s, Vector3 point, float tolerance = 0.15f, int attempts = 12)
    {
        Rect zone = s.Scene.AimZone;
        Vector2 start = zone.Center;
        float pixelsPerDegree = 2f;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            float error = YawError(s, point);
            if (MathF.Abs(error) <= tolerance) return true;
            float pixels = Math.Clamp(error * pixelsPerDegree, -(zone.Width / 2f) + 10f, (zone.Width / 2f) - 10f);
            if (MathF.Abs(pixels) < 1f) pixels = MathF.Sign(pixels);
            s.Host.Drag(start, start + new Vector2(pixels, 0f), frames: 12, finger: 0);
            s.Step(90);
            float turned = error - YawError(s, point);
            if (MathF.Abs(turned) > 0.01f) pixelsPerDegree = MathF.Abs(pixels / turned);
        }
        return MathF.Abs(YawError(s, point)) <= tolerance;
    }
}
