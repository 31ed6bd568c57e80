using System.Numerics;
using Orchard.Engine.Paths;

namespace Orchard.Engine.Tests.Paths;

public class WaypointPathTests
{
    private static readonly Vector3[] Bend = { new(0, 0, 0), new(4, 0, 0), new(4, 0, 3) };

    [Fact]
    public void StraightPathIsMeasuredAlongItsSegments()
    {
        var path = WaypointPath.Straight(Bend);
        Assert.Equal(7f, path.Length);
        Assert.Equal(4f, path.DistanceOf(1));
        Assert.Equal(new Vector3(2, 0, 0), path.PositionAt(2f));
        Assert.Equal(new Vector3(4, 0, 1), path.PositionAt(5f));
        Assert.Equal(Bend[0], path.PositionAt(-1f));
        Assert.Equal(Bend[2], path.PositionAt(99f));
        // At the corner the segment on the side of travel gives the direction.
        Assert.Equal(Vector3.UnitZ, path.TangentAt(4f, forward: true));
        Assert.Equal(Vector3.UnitX, path.TangentAt(4f, forward: false));
        Assert.Equal(Vector3.UnitZ, path.TangentAt(7f));
    }

    [Fact]
    public void SmoothPathPassesThroughEveryWaypointAndIsLongerThanTheChords()
    {
        var points = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(6, 0, 4), new(6, 2, 9), new(0, 0, 9) };
        var smooth = WaypointPath.Smooth(points);
        var straight = WaypointPath.Straight(points);
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p = smooth.PositionAt(smooth.DistanceOf(i));
            Assert.True(Vector3.Distance(points[i], p) < 1e-4f, $"waypoint {i}: {p}");
        }
        Assert.True(smooth.Length > straight.Length);
        Assert.True(smooth.Length < straight.Length * 1.2f);
        // The curve leaves the first point heading at the second and has no kink at the waypoints.
        Assert.True(Vector3.Dot(smooth.TangentAt(0f), Vector3.UnitX) > 0.9f);
        float d2 = smooth.DistanceOf(2);
        Assert.True(Vector3.Dot(smooth.TangentAt(d2 - 0.01f), smooth.TangentAt(d2 + 0.01f)) > 0.999f);
    }

    [Fact]
    public void ArcLengthOfASmoothedArcMatchesTheCircle()
    {
        // Eight points on a circle of radius 10: the curve through them is within a hair of the circle.
        var points = Enumerable.Range(0, 9)
            .Select(i => new Vector3(10f * MathF.Cos(i * MathF.PI / 8f), 0f, 10f * MathF.Sin(i * MathF.PI / 8f)))
            .ToArray();
        var path = WaypointPath.Smooth(points);
        Assert.Equal(10f * MathF.PI, path.Length, 1);
        // Half-way by arc length is the top of the arc.
        Vector3 mid = path.PositionAt(path.Length / 2f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), mid) < 0.05f, mid.ToString());
    }

    public static TheoryData<Vector3[]> BadPoints() => new()
    {
        Array.Empty<Vector3>(),
        new[] { Vector3.One },
        new[] { Vector3.Zero, Vector3.One, Vector3.One },
        new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BadPoints))]
    public void BadPointListsAreRefused(Vector3[] points)
    {
        Assert.Throws<ArgumentException>(() => new WaypointPath(points));
        Assert.Throws<ArgumentException>(() => new WaypointPath(points, smooth: true));
    }
}
