/*
 * Checks the geometry of partly filled images in UiFill. Linear fills are cut down to a smaller
 * rect with a matching part of the picture, while radial fills are described by a start angle and
 * a sweep.
 */
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class UiFillTests
{
    private static readonly Rect Bar = new(100, 50, 200, 40); // top-left origin

    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 100f, 50f, 50f, 40f, 0f, 0f, 0.25f, 1f)]
    [InlineData(UiFillMethod.Horizontal, 1, 250f, 50f, 50f, 40f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(UiFillMethod.Vertical, 0, 100f, 80f, 200f, 10f, 0f, 0.75f, 1f, 0.25f)] // from the bottom: the lower quarter
    [InlineData(UiFillMethod.Vertical, 1, 100f, 50f, 200f, 10f, 0f, 0f, 1f, 0.25f)]
    public void LinearFillsCropTheRectAndThePictureAlike(UiFillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // At a quarter full, origin 1 of a horizontal fill keeps the right end: x = 100 + 0.75 ×
        // 200 = 250, with u starting at 0.75.
        var item = new UiDrawItem { Rect = Bar, FillMethod = method, FillOrigin = origin, FillAmount = 0.25f };
        Assert.True(UiFill.TryCropLinear(item, out Rect dest, out Rect uv));
        Assert.Equal(new Rect(x, y, w, h), dest);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Theory]
    [InlineData(0, true, 90f, 180f)]
    [InlineData(2, true, 270f, 180f)]
    [InlineData(3, false, 180f, -180f)]
    [InlineData(1, true, 0f, 180f)]
    public void RadialFillsStartAtTheirOriginAndTurnTheirWay(int origin, bool clockwise, float start, float sweep)
    {
        var item = new UiDrawItem { Rect = Bar, FillMethod = UiFillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = 0.5f };
        // False tells the caller that the fill is not linear and needs the angles instead.
        Assert.False(UiFill.TryCropLinear(item, out _, out _));
        UiFill.RadialAngles(item, out float s, out float w);
        // Origins 0 to 3 start at 90, 0, 270 and 180 degrees. The sweep is 0.5 × 360, negative
        // when counter-clockwise.
        Assert.Equal((start, sweep), (s, w));
    }
}
