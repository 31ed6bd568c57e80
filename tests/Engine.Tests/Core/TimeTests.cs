using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class TimeTests
{
    [Theory]
    [InlineData(1.0, 1f, 0.02f, new[] { 16 })]
    [InlineData(0.01, 1f, 0.02f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02, 0.4f, 0.02f, new[] { 0, 0, 1, 0, 1 })]
    [InlineData(0.02, 0f, 0.02f, new[] { 0, 0, 0 })]
    [InlineData(0.02, 0.4f, 0.0004f, new[] { 20, 20, 20 })]
    [InlineData(1.0 / 60, 0.002f, 0.00004f, new[] { 0, 1, 1, 1, 1, 1, 0 })]
    [InlineData(1.0 / 60, 0.002f, 0.02f, new[] { 0, 0, 0, 0 })]
    public void FixedStepsPerFrame(double realDelta, float timeScale, float step, int[] expected)
    {
        using var host = new HeadlessHost(makeCurrent: false);
        host.World.Time.TimeScale = timeScale;
        host.World.Time.FixedDeltaTime = step;
        var counts = new List<int>();
        foreach (var _ in expected)
        {
            host.Step(realDelta);
            counts.Add(host.World.LastFrameFixedSteps);
        }
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void LongFrameIsClampedToAThirdOfASecond()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        host.Step(1.0);
        Assert.Equal(1f / 3f, host.World.Time.DeltaTime, 5);
        Assert.Equal(1f, host.World.Time.UnscaledDeltaTime, 5);
        Assert.Equal(16, host.World.LastFrameFixedSteps);
    }

    [Fact]
    public void InsideAPhysicsStepTheClocksReadTheFixedValues()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var probe = host.World.CreateObject("o").AddComponent<StepClockProbe>();
        host.Step(0.05);
        Assert.Equal(new[] { 0.02f, 0.02f }, probe.Deltas);
        Assert.Equal(0.02f, probe.Times[0], 5);
        Assert.Equal(0.04f, probe.Times[1], 5);
        Assert.Equal(0.05f, host.World.Time.DeltaTime, 5);
    }

    private sealed class StepClockProbe : Behaviour
    {
        public List<float> Deltas = new();
        public List<float> Times = new();

        protected internal override void OnPhysicsStep()
        {
            Deltas.Add(Time.DeltaTime);
            Times.Add(Time.Time);
        }
    }
}
