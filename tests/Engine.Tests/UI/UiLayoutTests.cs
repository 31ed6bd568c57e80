/*
 * Checks how canvases and UiRects turn reference pixels into window pixels. A canvas first gets a
 * scale from the window size, then a rect is placed from its parent's rect, its anchors, pivot,
 * size and position, and any scale on it or its ancestors applies about their pivots. The tests
 * set these properties and read WindowRect straight away, with no host step, so the layout must
 * follow the current values. WindowRect counts y from the bottom and WindowRectTopLeft from the
 * top.
 */
using System.Numerics;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Compares to three decimals, because canvas scales such as 0.721688 leave rounding errors in
    /// the floats.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.3f, 0.5f)]
    [InlineData(800, 600, 0f, 0.625f)]
    [InlineData(800, 600, 1f, 0.833333f)]
    [InlineData(800, 600, 0.5f, 0.721688f)] // sqrt(0.625 × 0.8333): the blend is geometric, not 0.729
    [InlineData(2560, 720, 0.5f, 1.414214f)]
    public void CanvasScaleBlendsWidthAndHeightGeometrically(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        // The reference size is 1280 × 720, and the scale is (width / 1280)^(1 − match) × (height
        // / 720)^match. At 2560 × 720 and a match of 0.5 that is √2 × 1 = 1.414.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(1280, 720, 1f)] // the matched scale already leaves 1280 × 720
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(720, 1280, 0.6f)] // narrow: 720 / 1200, not the matched 1
    [InlineData(800, 450, 0.625f)]
    [InlineData(2560, 720, 1.0f)] // wide: 720 / 720, not the matched 1.41
    public void AMinimumLayoutSizeShrinksTheScaleWhereTheWindowIsTooNarrowOrTooLow(int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.MinimumLayoutSize = new Vector2(1200f, 720f);
        // The result is the smallest of the matched scale, width / 1200 and height / 720. For 800
        // × 450 these are 0.625, 0.667 and 0.625, so the minimum changes nothing there.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The layout size is the window divided by the scale; the 0.01 allows for float rounding
        // where it lands exactly on the minimum.
        Assert.True(width / ui.Canvas.ScaleFactor >= 1200f - 0.01f && height / ui.Canvas.ScaleFactor >= 720f - 0.01f);
    }

    /// <summary>
    /// Size is added to the span between the anchors, and position moves the pivot away from its
    /// anchor point, with y upwards. In the fourth case the anchors span 1280, so a width of −40
    /// gives 1240, centred from x = 20. In the second the pivot is the top-left corner: the top is
    /// at 360 − 20 = 340 and the bottom at 240.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // window, anchorMin, anchorMax, pivot, size, position → rect in window pixels, origin bottom left
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(0, 0), new Rect(540, 310, 200, 100) },
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(200, 100), new(10, -20), new Rect(650, 240, 200, 100) },
        { 1280, 720, new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -10), new Rect(1060, 610, 200, 100) },
        { 1280, 720, new(0, 0), new(1, 0), new(0.5f, 0), new(-40, 80), new(0, 5), new Rect(20, 5, 1240, 80) },
        { 1920, 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(100, 0), new Rect(960 + 150 - 150, 540 - 75, 300, 150) },
        { 1920, 1080, new(1, 0), new(1, 0), new(1, 0), new(200, 100), new(-20, 20), new Rect(1920 - 30 - 300, 30, 300, 150) },
        // 800 × 600 at scale s = 0.721688: the canvas is 1108.51 × 831.38 reference pixels.
        { 800, 600, new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -10), new Rect(7.21688f, 600 - 7.21688f - 36.0844f, 72.1688f, 36.0844f) },
        { 800, 600, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-100, -100), new(0, 0), new Rect(36.0844f, 36.0844f, 800 - 72.1688f, 600 - 72.1688f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPivotsAndPositionPlaceTheRectInWindowPixels(int width, int height, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, Rect expected)
    {
        using var ui = new UiFixture(width, height);
        UiRect rect = UiFactory.CreateRect(ui.Root, "Box");
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Size = size;
        rect.AnchoredPosition = position;
        AssertRect(expected, rect.WindowRect);
        // The same rect seen from the top: in the third case y = 720 − 610 − 100 = 10.
        AssertRect(expected with { Y = height - expected.Y - expected.Height }, rect.WindowRectTopLeft);
    }

    [Theory]
    [InlineData(1280, 720, 280f, 0f, 720f, 720f)] // wide: a centred square as tall as the window
    [InlineData(720, 1280, 0f, 280f, 720f, 720f)] // tall: as wide as the window
    [InlineData(800, 800, 0f, 0f, 800f, 800f)]
    public void AnAspectRatioKeepsTheLargestRectOfThatShapeInsideTheAnchors(int width, int height, float x, float y, float w, float h)
    {
        using var ui = new UiFixture(width, height);
        UiRect lens = UiFactory.CreateRect(ui.Root, "Lens").Stretch();
        // The anchors cover the whole window. At 1280 × 720 the height limits the square to 720,
        // and (1280 − 720) / 2 = 280 centres it.
        lens.AspectRatio = 1f;
        AssertRect(new Rect(x, y, w, h), lens.WindowRect);
    }

    [Fact]
    public void ChildrenFollowTheirParentsRectAndScaleAboutThePivot()
    {
        using var ui = new UiFixture();
        UiRect panel = UiFactory.CreateRect(ui.Root, "Panel").AnchorTo(UiAlignment.BottomLeft, new Vector2(400, 200), new Vector2(100, 100));
        UiRect corner = UiFactory.CreateRect(panel.Transform, "Corner").AnchorTo(UiAlignment.TopRight, new Vector2(50, 50), new Vector2(10, 10));
        // The panel's top-right corner is at (500, 300). Ten pixels in from there and 50 back
        // gives (440, 240).
        AssertRect(new Rect(440, 240, 50, 50), corner.WindowRect);

        // Scaling the panel about its bottom-left pivot doubles its size and the child's offset from that corner.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        AssertRect(new Rect(100, 100, 800, 400), panel.WindowRect);
        // The child was (340, 140) from the panel's corner at (100, 100). Doubled, that is (680,
        // 280), which puts it at (780, 380).
        AssertRect(new Rect(780, 380, 100, 100), corner.WindowRect);

        // A centred pivot grows in place; the child's own scale multiplies in.
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(300, 200);
        corner.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new Rect(-100, 0, 800, 400), panel.WindowRect);
        // At full size the child would be 100 × 100 at (580, 280). AnchorTo gave it a top-right
        // pivot, so halving it holds the corner at (680, 380) and moves the left and bottom edges
        // by 50.
        AssertRect(new Rect(580 + 50, 280 + 50, 50, 50), corner.WindowRect);
    }

    [Fact]
    public void AnObjectWithoutARectPassesItsParentsRectThrough()
    {
        using var ui = new UiFixture(1920, 1080);
        SceneObject group = ui.World.CreateObject("Group", ui.Root);
        // The group has no UiRect, so this offset must have no effect on the child.
        group.Transform.LocalPosition = new Vector3(500, 500, 0);
        UiRect fill = UiFactory.CreateRect(group.Transform, "Fill").Stretch(10, 20, 30, 40);
        // The margins are left 10, bottom 20, right 30 and top 40, times 1.5: together 60 off the
        // width and 90 off the height.
        AssertRect(new Rect(15, 30, 1920 - 60, 1080 - 90), fill.WindowRect);
    }

    [Theory]
    [InlineData(UiAlignment.TopLeft, 20f, 700f - 50f)]
    [InlineData(UiAlignment.TopRight, 1280f - 20f - 100f, 700f - 50f)]
    [InlineData(UiAlignment.BottomRight, 1280f - 20f - 100f, 20f)]
    [InlineData(UiAlignment.MiddleCenter, 640f - 50f + 20f, 360f - 25f + 20f)]
    [InlineData(UiAlignment.BottomCenter, 640f - 50f + 20f, 20f)]
    public void AnchorToMovesInwardsFromTheEdgesItTouches(UiAlignment corner, float x, float y)
    {
        using var ui = new UiFixture();
        UiRect rect = UiFactory.CreateRect(ui.Root, "Box").AnchorTo(corner, new Vector2(100, 50), new Vector2(20, 20));
        // On a centred axis there is no edge to move in from, so the offset is simply added, right
        // and up: 640 − 50 + 20 = 610 for MiddleCenter.
        AssertRect(new Rect(x, y, 100, 50), rect.WindowRect);
    }

    [Fact]
    public void ATweenedPositionMovesTheRect()
    {
        using var ui = new UiFixture();
        UiRect rect = UiFactory.CreateRect(ui.Root, "Box").Centre(new Vector2(100, 100));
        // For a centred rect the local position is the offset of its middle: 640 − 300 − 50 = 290
        // and 360 + 150 − 50 = 460. The z of 7 plays no part.
        rect.Transform.LocalPosition = new Vector3(-300, 150, 7);
        AssertRect(new Rect(290, 460, 100, 100), rect.WindowRect);
        // The position set on the transform reads back as AnchoredPosition, so a tween may drive
        // the transform without knowing about UiRect.
        Assert.Equal(new Vector2(-300, 150), rect.AnchoredPosition);
    }
}
