/*
 * Checks the fog and sky formulas of RenderSettings with plain numbers; no world or renderer is
 * needed.
 */
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog is (end - distance) / (end - start), clamped to 0 to 1: at 20 that is 10 / 20.
    /// The exponential modes give exp(-0.5) and exp(-0.25) at 50.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 5f, 1f)]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 20f, 0.5f)]
    [InlineData(FogMode.Linear, 40f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.60653f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.77880f)]
    [InlineData(FogMode.Exponential, 0f, 1f)]
    public void FogHidesWithDistance(FogMode mode, float distance, float visible)
    {
        var s = new RenderSettings { Fog = true, FogMode = mode, FogStart = 10f, FogEnd = 30f, FogDensity = 0.01f };
        Assert.Equal(visible, s.FogVisibility(distance), 4);
        s.Fog = false;
        Assert.Equal(1f, s.FogVisibility(distance));
    }

    [Fact]
    public void TheSkyBlendsFromTheHorizonUpAndDown()
    {
        var s = new RenderSettings { SkyTop = Color.Blue, SkyHorizon = Color.White, SkyBottom = Color.Black };
        Assert.Equal(Color.Blue, s.SkyColor(1f));
        Assert.Equal(Color.White, s.SkyColor(0f));
        Assert.Equal(Color.Black, s.SkyColor(-1f));
        // A straight blend would leave red at 0.75 here.
        Assert.Equal(0.5f, s.SkyColor(0.25f).R, 4); // half-way in colour a quarter of the way up
    }
}
