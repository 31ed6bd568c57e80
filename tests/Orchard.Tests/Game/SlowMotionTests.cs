/*
 * Checks how SlowMotion changes the time scale and the length of the physics step. MainCamera puts
 * it on an object together with a StepRecorder, and the tests compare the recorded pairs step by
 * step. The first call ramps the scale up to 0.4, a later call starts there directly, and outside
 * slow motion each step puts back 1 and 0.02.
 */
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Game;

namespace Orchard.Tests.Game;

public class SlowMotionTests
{
    /// <summary>Records the clock as every physics step leaves it (added after the slow motion, so it runs after it).</summary>
    private sealed class StepRecorder : Behaviour
    {
        public readonly List<(float Scale, float Step)> Steps = new();
        protected override void OnPhysicsStep() => Steps.Add((Time.TimeScale, Time.FixedDeltaTime));
    }

    /// <summary>
    /// Runs one frame after adding both components, so they are in place before a test starts slow
    /// motion or clears the list.
    /// </summary>
    private static (SlowMotion, StepRecorder) MainCamera(HeadlessHost host)
    {
        SceneObject cam = host.World.CreateObject("Main Camera");
        var slow = cam.AddComponent<SlowMotion>();
        var rec = cam.AddComponent<StepRecorder>();
        host.Step();
        return (slow, rec);
    }

    [Fact]
    public void FirstSlowMotionRampsFromNearlyStillToItsSettledScaleInTwoHundredSteps()
    {
        using var host = new HeadlessHost();
        var (slow, rec) = MainCamera(host);
        slow.CallSlowMotion();
        Assert.True(host.LogSink.Contains("SlowMotion True"));
        rec.Steps.Clear();
        host.StepFrames(30);

        // The scale grows by 0.002 per physics step, so step 200 reaches 200 × 0.002 = 0.4. The
        // step length is a thousandth of the scale, which keeps physics at one step per real
        // millisecond however slow the game runs.
        Assert.Equal(0.002f, rec.Steps[0].Scale, 6);
        Assert.Equal(0.002f * 0.001f, rec.Steps[0].Step, 9);
        Assert.True(rec.Steps[198].Scale < 0.3995f);
        Assert.Equal(0.4f, rec.Steps[199].Scale, 4);
        for (int i = 1; i < rec.Steps.Count; i++)
        {
            Assert.True(rec.Steps[i].Scale >= rec.Steps[i - 1].Scale);
            // The upper bound leaves room for one increment above 0.4.
            Assert.InRange(rec.Steps[i].Scale, 0f, 0.4f + 0.002f);
            Assert.Equal(rec.Steps[i].Scale * 0.001f, rec.Steps[i].Step, 9);
        }
        Assert.True(slow.slowMo);
    }

    [Fact]
    public void SlowMotionEndsAfterOneSecondOfScaledTimeAndASecondOneStartsAtTheSettledScale()
    {
        using var host = new HeadlessHost();
        var (slow, rec) = MainCamera(host);
        slow.CallSlowMotion();
        Assert.True(host.StepUntil(() => !slow.slowMo, 10));
        // The flag drops first; the following physics steps then restore the normal values.
        host.StepFrames(2);
        Assert.Equal((1f, 0.02f), rec.Steps[^1]);
        Assert.Equal(1f, host.World.Time.TimeScale);

        rec.Steps.Clear();
        slow.CallSlowMotion();
        double real = 0;
        // The limit of ten real seconds ends the loop if slow motion never finishes.
        while (slow.slowMo && real < 10)
        {
            host.Step();
            real += host.FrameTime;
        }
        Assert.Equal(0.4f, rec.Steps[0].Scale, 4);
        // One scaled second at 0.4 is about two and a half real seconds (the frame that notices the call still runs at scale 1).
        Assert.InRange(real, 2.3, 2.6);
    }

    [Fact]
    public void OutsideSlowMotionEveryPhysicsStepRestoresNormalTime()
    {
        using var host = new HeadlessHost();
        var (slow, rec) = MainCamera(host);
        host.World.Time.TimeScale = 0.5f;
        host.World.Time.FixedDeltaTime = 0.005f;
        rec.Steps.Clear();
        host.StepFrames(3);
        // Needed because the check on all steps would also pass on an empty list.
        Assert.NotEmpty(rec.Steps);
        Assert.All(rec.Steps, s => Assert.Equal((1f, 0.02f), s));
        Assert.False(slow.slowMo);
    }
}
