/*
 * Drives TrailRenderer through a RenderFixture: each test moves an object, steps the host so that
 * the trail can lay down or drop points, then checks the result. The first test follows PointCount
 * as the object moves, stops emitting and is deactivated. The second builds the ribbon for a given
 * eye position and measures its vertices, which come in pairs, one pair for each point, oldest
 * first.
 */
using System.Numerics;
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void ATrailKeepsRecentPointsAndForgetsOldOnes()
    {
        using var f = new RenderFixture();
        SceneObject arrow = f.World.CreateObject("Arrow");
        TrailRenderer trail = arrow.AddComponent(new TrailRenderer { Lifetime = 0.1f, MinVertexDistance = 0.5f });
        // Single throws unless exactly one trail is registered with the scene, so this is a check
        // although its result is dropped.
        f.Scene.Trails.Single();

        for (int i = 0; i < 3; i++)
        {
            arrow.Transform.Position = new Vector3(0f, 0f, i * 0.2f); // 0, 0.2, 0.4: closer than the minimum distance
            f.Host.Step();
        }
        Assert.Equal(1, trail.PointCount);
        arrow.Transform.Position = new Vector3(0f, 0f, 1f);
        f.Host.Step();
        Assert.Equal(2, trail.PointCount);

        // With emission off no new point replaces the old ones, and 0.2 s is twice the lifetime.
        trail.Emitting = false;
        f.Host.StepSeconds(0.2);
        Assert.Equal(0, trail.PointCount);

        arrow.SetActive(false);
        Assert.Empty(f.Scene.Trails);
    }

    [Fact]
    public void TheRibbonNarrowsAndFadesTowardsItsTailAndFacesTheCamera()
    {
        using var f = new RenderFixture();
        SceneObject arrow = f.World.CreateObject("Arrow");
        var trail = arrow.AddComponent(new TrailRenderer
        {
            Lifetime = 1f, StartWidth = 0.4f, EndWidth = 0f, MinVertexDistance = 0.01f,
            StartColor = Color.White, EndColor = Color.White.WithAlpha(0f),
        });
        // The oldest point ends up 30 steps old. At 1/60 s a step that is 0.5 s of the 1 s
        // lifetime, so its width is 0.4 × 0.5 = 0.2.
        for (int i = 0; i <= 30; i++)
        {
            arrow.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            f.Host.Step();
        }
        var ribbon = new List<TrailVertex>();
        var eye = new Vector3(10f, 0f, 1.5f);
        trail.BuildRibbon(eye, ribbon);

        Assert.Equal(2 * trail.PointCount, ribbon.Count);
        float Width(int pair) => Vector3.Distance(ribbon[2 * pair].Position, ribbon[(2 * pair) + 1].Position);
        int last = (ribbon.Count / 2) - 1;
        Assert.Equal(0.4f, Width(last), 3); // at the arrow
        Assert.Equal(0.2f, Width(0), 3); // half its lifetime old: half as wide, half faded
        Assert.Equal(1f, ribbon[^1].Color.A, 3);
        Assert.Equal(0.5f, ribbon[0].Color.A, 3);

        // Flying along Z, seen from +X: the ribbon spreads up and down, across the line of sight.
        Vector3 side = ribbon[(2 * last) + 1].Position - ribbon[2 * last].Position;
        Assert.True(MathF.Abs(side.Y) > 0.39f);
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(side), Vector3.Normalize(eye - arrow.Transform.Position))) < 1e-3f);
    }
}
