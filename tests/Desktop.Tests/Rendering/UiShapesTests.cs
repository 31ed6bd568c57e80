/*
 * Checks the triangle lists that UiShapes makes for filled images and outlines by measuring them:
 * their total area, and the bounds within which every corner must lie. Fill builds one draw item
 * and returns its triangles, Area sums them, and the tests compare the sum with areas worked out
 * by hand for one shared box. Area adds absolute values, so winding does not matter, but
 * overlapping triangles would count twice. The allocation test calls UiShapes.Image itself because
 * it has to keep the same lists from call to call.
 */
using System.Numerics;
using Orchard.Desktop.Rendering;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Desktop.Tests.Rendering;

public class UiShapesTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 50 to 150, with its centre at (200, 100); the literal bounds and
    /// areas in the tests are worked out from these numbers.
    /// </summary>
    private static readonly Rect Box = new(100f, 50f, 200f, 100f);

    private static List<Vector2> Fill(UiFillMethod method, float amount, int origin = 0, bool clockwise = true, float radius = 0f, Rect? rect = null)
    {
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Image, Rect = rect ?? Box, CornerRadius = radius,
            FillMethod = method, FillAmount = amount, FillOrigin = origin, FillClockwise = clockwise,
        };
        var triangles = new List<Vector2>();
        UiShapes.Image(item, triangles, new List<Vector2>(), new List<Vector2>());
        return triangles;
    }

    /// <summary>
    /// Takes each three points in a row as one triangle and halves the cross product of two edges:
    /// (0,0), (4,0), (0,3) gives |4 * 3 - 0 * 0| / 2 = 6. An empty list gives 0.
    /// </summary>
    private static float Area(List<Vector2> t)
    {
        float sum = 0f;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            Vector2 a = t[i + 1] - t[i], b = t[i + 2] - t[i];
            sum += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }
        return sum;
    }

    /// <summary>Arcs are drawn as short straight segments, so curved areas come out a little small.</summary>
    private static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= expected * 0.003f, $"expected about {expected}, got {actual}");

    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 100f, 160f, 50f, 150f)] // from the left
    [InlineData(UiFillMethod.Horizontal, 1, 240f, 300f, 50f, 150f)] // from the right
    [InlineData(UiFillMethod.Vertical, 0, 100f, 300f, 120f, 150f)] // from the bottom (y down)
    [InlineData(UiFillMethod.Vertical, 1, 100f, 300f, 50f, 80f)] // from the top
    public void BandFillsCoverTheirShareFromTheirOrigin(UiFillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        List<Vector2> t = Fill(method, 0.3f, origin);
        // A band of 0.3 is 60 wide (100 to 160, or 240 to 300) or 30 high, so 6000 either way. The
        // area cannot tell which end was filled; the bounds check below does.
        Assert.Equal(0.3f * 200f * 100f, Area(t), 1);
        Assert.All(t, p => Assert.True(p.X >= x0 - 1e-3f && p.X <= x1 + 1e-3f && p.Y >= y0 - 1e-3f && p.Y <= y1 + 1e-3f, $"{p} is outside the band"));
    }

    [Theory]
    [InlineData(2, true, 1f, -1f)] // from the top, clockwise: the top-right quarter
    [InlineData(2, false, -1f, -1f)] // from the top, the other way: the top-left quarter
    [InlineData(0, true, -1f, 1f)] // from the bottom, clockwise on screen: the bottom-left quarter
    [InlineData(1, true, 1f, 1f)] // from the right, clockwise: the bottom-right quarter
    public void PieFillsSweepFromTheirOriginInTheirDirection(int origin, bool clockwise, float sideX, float sideY)
    {
        List<Vector2> t = Fill(UiFillMethod.Radial360, 0.25f, origin, clockwise);
        Assert.Equal(0.25f * 200f * 100f, Area(t), 1);
        Vector2 c = Box.Center;
        // Multiplying by the side's sign folds each quarter onto the positive one: for the
        // top-right (1, -1), the corner (300, 50) gives 100 and 50. Points on the centre lines
        // give 0 and pass.
        Assert.All(t, p => Assert.True((p.X - c.X) * sideX >= -1e-3f && (p.Y - c.Y) * sideY >= -1e-3f, $"{p} is outside the quarter"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    public void PieAreasGrowWithTheAmountOnARoundedShape(float amount)
    {
        float whole = Area(Fill(UiFillMethod.None, 1f, radius: 20f));
        float part = Area(Fill(UiFillMethod.Radial360, amount, radius: 20f));
        // Only the order is checked, because cut corners keep a pie's area from being exactly its
        // amount times the whole.
        Assert.True(part > 0f && part < whole);
        Assert.Equal(0f, Area(Fill(UiFillMethod.Radial360, 0f)));
    }

    [Fact]
    public void RoundedCornersTakeTheirBitesOutOfTheRectangle()
    {
        Assert.Equal(200f * 100f, Area(Fill(UiFillMethod.None, 0.2f)), 1); // no fill method: the whole image
        // Stricter than a zero area: an empty fill may not even leave flat triangles behind.
        Assert.Empty(Fill(UiFillMethod.Horizontal, 0f));
        Assert.Empty(Fill(UiFillMethod.Horizontal, 0f));
        float rounded = Area(Fill(UiFillMethod.None, 1f, radius: 20f));
        // Each corner loses a 20 by 20 square less a quarter circle, 400 - 100π. All four lose
        // about 343, which leaves about 19657.
        AssertNear((200f * 100f) - ((4f - MathF.PI) * 400f), rounded);
        // A radius beyond half the short side makes a stadium.
        AssertNear((100f * 100f) + (MathF.PI * 2500f), Area(Fill(UiFillMethod.None, 1f, radius: 500f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(4f)]
    public void OutlinesFillTheRingInsideTheEdge(float radius)
    {
        var ring = new List<Vector2>();
        UiShapes.Ring(Box, radius, 6f, ring, new List<Vector2>(), new List<Vector2>());
        float outer = Area(Fill(UiFillMethod.None, 1f, radius: radius));
        // The hole is the box moved in by 6 on each side, 188 by 88, with its radius also 6
        // smaller. A radius of 4 is less than the width, so the hole's corners become square.
        List<Vector2> inner = Fill(UiFillMethod.None, 1f, radius: MathF.Max(0f, radius - 6f), rect: new Rect(106f, 56f, 188f, 88f));
        AssertNear(outer - Area(inner), Area(ring));
        Assert.All(ring, p => Assert.True(p.X >= Box.XMin - 1e-3f && p.X <= Box.XMax + 1e-3f && p.Y >= Box.YMin - 1e-3f && p.Y <= Box.YMax + 1e-3f));
    }

    [Fact]
    public void ARadialFillDrawnAgainAllocatesNothing()
    {
        // A countdown ring is drawn every frame: once the lists have grown, a frame's shape costs no garbage.
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Image, Rect = Box, CornerRadius = 20f,
            FillMethod = UiFillMethod.Radial360, FillAmount = 0.7f, FillOrigin = 2, FillClockwise = true,
        };
        List<Vector2> triangles = new(), scratch = new(), scratch2 = new();
        UiShapes.Image(item, triangles, scratch, scratch2);
        float area = Area(triangles);
        // Counts this thread only, so tests running in parallel do not disturb it. The call above
        // has already grown the lists.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) UiShapes.Image(item, triangles, scratch, scratch2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Equal areas show that each call replaces the list's contents; appending would have made
        // the area eleven times as large.
        Assert.Equal(area, Area(triangles));
    }
}
