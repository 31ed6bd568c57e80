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

    public enum StepChange { SlowMotionRamp, ScaleToZero, StepOnly, ScaleUp }

    /// <summary>Changes the clock from its first physics step on, as the given kind of game code would.</summary>
    private sealed class ClockChanger : Behaviour
    {
        public StepChange Change;
        public int Steps;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            switch (Change)
            {
                case StepChange.SlowMotionRamp:
                    Time.TimeScale = Math.Min(0.4f, 0.002f * Steps);
                    Time.FixedDeltaTime = Time.TimeScale * 0.001f;
                    break;
                case StepChange.ScaleToZero:
                    Time.TimeScale = 0f;
                    break;
                case StepChange.StepOnly:
                    Time.FixedDeltaTime = 0.001f;
                    break;
                case StepChange.ScaleUp:
                    Time.TimeScale = 1f;
                    break;
            }
        }
    }

    /// <summary>
    /// A physics step that changes the time scale restates the rest of its frame at the new scale, so the frame
    /// runs no more steps than an ordinary frame at the new settings; changing only the step length keeps the
    /// frame's time as it was; a raised scale still stops at the maximum frame time.
    /// </summary>
    [Theory]
    [InlineData(StepChange.SlowMotionRamp, 1.0 / 60, 1f, 0.02f, 17, -1f)]
    [InlineData(StepChange.ScaleToZero, 0.05, 1f, 0.02f, 1, 0.02f)]
    [InlineData(StepChange.StepOnly, 0.03, 1f, 0.02f, 11, 0.03f)]
    [InlineData(StepChange.ScaleUp, 1.0, 0.25f, 0.02f, 16, 1f / 3f)]
    public void AStepThatChangesTheClockBoundsTheRestOfItsFrame(StepChange change, double realDelta, float scale, float step, int maxSteps, float frameDelta)
    {
        using var host = new HeadlessHost(makeCurrent: false);
        host.World.Time.TimeScale = scale;
        host.World.Time.FixedDeltaTime = step;
        // A first frame of exactly one step, so the changing frame starts with nothing carried.
        host.Step(step / scale);
        var changer = host.World.CreateObject("o").AddComponent<ClockChanger>();
        host.Step(0);
        changer.Change = change;
        changer.Steps = 0;

        // The changing frame is the first that runs a step (a 60 Hz frame is shorter than the 50 Hz step).
        for (int i = 0; i < 3 && changer.Steps == 0; i++) host.Step(realDelta);
        int entry = host.World.LastFrameFixedSteps;
        Assert.InRange(entry, 1, maxSteps);
        if (frameDelta >= 0) Assert.Equal(frameDelta, host.World.Time.DeltaTime, 5);
        if (change == StepChange.SlowMotionRamp)
        {
            // The frames that follow at the settled slow motion run as many steps as the entry frame at most.
            var ordinary = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                host.Step(realDelta);
                ordinary.Add(host.World.LastFrameFixedSteps);
            }
            Assert.InRange(entry, 1, ordinary.Max());
            Assert.InRange(host.World.Time.DeltaTime, 0.002f / 60, 0.4f / 60 + 1e-6f);
        }
    }
}
