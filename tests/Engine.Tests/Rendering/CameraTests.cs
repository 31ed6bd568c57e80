/*
 * Checks how a camera maps between world and screen, which spheres it culls, and how the scene
 * orders its cameras and picks the main one. Each test takes its cameras from a RenderFixture
 * whose window, going by the expected values, is 800 by 400 pixels. Projection is checked against
 * hand-worked points and by sending a ray out and projecting it back.
 */
using System.Numerics;
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void ScreenPointsFollowTheSceneAxes()
    {
        using var f = new RenderFixture();
        Camera cam = f.Camera("Eye", Vector3.Zero, Vector3.UnitZ);

        // Ahead is the centre; +X is right and +Y up on screen (origin bottom left), z the distance ahead.
        MeshTests.AssertClose(new Vector3(400f, 200f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        Vector3 right = cam.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0f, 2f, 10f));
        Assert.True(right.X > 400f && MathF.Abs(right.Y - 200f) < 1e-3f);
        Assert.True(up.Y > 200f && MathF.Abs(up.X - 400f) < 1e-3f);
        // A point behind the camera gives a negative z, which is how a caller can tell it from one
        // ahead.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);

        // The top edge of the view is half the field of view up.
        float top = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // With a 60 degree vertical field of view the top edge at 10 m is 10 * tan 30° = 5.77 up,
        // which maps to the full window height.
        Assert.Equal(400f, cam.WorldToScreenPoint(new Vector3(0f, top, 10f)).Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(700f, 50f)]
    [InlineData(123f, 333f)]
    public void ARayThroughAScreenPointLandsOnIt(float x, float y)
    {
        using var f = new RenderFixture();
        Camera cam = f.Camera("Eye", new Vector3(3f, 2f, -4f), new Vector3(-1f, 0f, 6f));
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, dir.Length(), 4);
        // Any point along the ray should project back to the pixel it came from; 20 m out is one
        // such point. The camera is off the origin, so an origin left out of either conversion
        // would show.
        Vector3 screen = cam.WorldToScreenPoint(origin + (dir * 20f));
        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
    }

    [Fact]
    public void TheViewportIsAFractionOfTheWindow()
    {
        using var f = new RenderFixture();
        Camera cam = f.Camera("Inset", Vector3.Zero, Vector3.UnitZ);
        cam.Viewport = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        // Fractions of 800 by 400: x 0.5 * 800 = 400, y 0.25 * 400 = 100, size 400 by 200, and so
        // an aspect of 2.
        Assert.Equal(new Rect(400f, 100f, 400f, 200f), cam.PixelRect());
        Assert.Equal(2f, cam.Aspect);
        // Screen points are in window pixels, not relative to the viewport: its centre is 400 +
        // 200 across and 100 + 100 up.
        MeshTests.AssertClose(new Vector3(600f, 200f, 1f), cam.WorldToScreenPoint(Vector3.UnitZ));
    }

    /// <summary>
    /// At 10 m the view reaches about 11.5 to each side and 5.8 up. The sphere at x 15 lies some
    /// 2.3 m outside the side plane, so a radius of 5 reaches in; the one at y 9 is about 2.8 m
    /// outside and its radius of 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -3f, 0.5f, false)] // behind
    [InlineData(0f, 0f, 0.1f, 0.5f, true)] // reaches past the near plane
    [InlineData(0f, 0f, 2000f, 1f, false)] // beyond the far plane
    [InlineData(30f, 0f, 10f, 1f, false)] // far to the side
    [InlineData(15f, 0f, 10f, 5f, true)] // beside the view, but big enough to reach in
    [InlineData(0f, 9f, 10f, 1f, false)] // above
    public void TheViewCullsOnlyWhatItCannotSee(float x, float y, float z, float radius, bool visible)
    {
        using var f = new RenderFixture();
        Camera cam = f.Camera("Eye", Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(visible, cam.MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void CamerasDrawByDepthAndTheTaggedOneIsMain()
    {
        using var f = new RenderFixture();
        Camera overlay = f.Camera("Overlay", Vector3.Zero, Vector3.UnitZ, depth: 5f);
        Camera main = f.Camera("Main", Vector3.Zero, Vector3.UnitZ, depth: 0f, tag: Camera.MainCameraTag);
        Camera late = f.Camera("Late", Vector3.Zero, Vector3.UnitZ, depth: 0f);
        // Lower depth comes first whatever the order of creation, and of two equal depths the
        // camera made first leads.
        Assert.Equal([main, late, overlay], f.Scene.Cameras);
        Assert.Same(main, Camera.Main(f.World));

        // Changing depth or switching a camera off must show in the list without any further call.
        overlay.Depth = -1f;
        late.Enabled = false;
        Assert.Equal([overlay, main], f.Scene.Cameras);

        main.Enabled = false;
        // With the tagged camera off the answer is null; no other enabled camera takes its place.
        // An inactive object below has the same effect.
        Assert.Null(Camera.Main(f.World));
        main.Enabled = true;
        main.Object.SetActive(false);
        Assert.Null(Camera.Main(f.World));
        Assert.Equal([overlay], f.Scene.Cameras);
    }
}
