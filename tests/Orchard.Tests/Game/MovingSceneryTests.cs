/*
 * Checks three moving components on bare objects in a headless world, without a game session. Each
 * test adds the component, steps the host and compares the transform with a value worked out by
 * hand, which shows whether the motion follows frames, physics steps or slowed time.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Game;

namespace Orchard.Tests.Game;

public class MovingSceneryTests
{
    [Fact]
    public void RunnerReachesSpeedOneAfterAboutASecondThenRunsAUnitPerFrameAlongWorldForward()
    {
        using var host = new HeadlessHost();
        SceneObject obj = host.World.CreateObject("runner");
        // Turned to face +X, so that running along world +Z can be told apart from running along
        // its own forward.
        obj.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var runner = obj.AddComponent<Runner>();

        host.StepFrames(59);
        Assert.True(runner.speed < 1f);
        host.StepFrames(1);
        Assert.True(runner.speed >= 1f);
        float top = runner.speed;
        Vector3 at = obj.Transform.Position;
        host.StepFrames(5);
        Assert.Equal(top, runner.speed);
        // The distance is speed times frames, with no frame time in it: five frames move it five
        // times top.
        Assert.True(Vector3.Distance(at + new Vector3(0f, 0f, 5f * top), obj.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void WheelTurnsTenDegreesPerPhysicsStepAboutItsOwnRightAxisUntilStopped()
    {
        using var host = new HeadlessHost();
        SceneObject obj = host.World.CreateObject("wheel");
        obj.Transform.Position = new Vector3(3f, 0.5f, 1f);
        obj.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var wheel = obj.AddComponent<WheelRotate>();

        int steps = 0;
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            steps += host.World.LastFrameFixedSteps;
        }
        // Seven frames of 1/60 s make about 0.117 s, which holds five whole physics steps of 0.02
        // s, so the wheel has turned 50 degrees.
        Assert.Equal(5, steps);
        // Facing +X, the wheel's right is −Z: a forward roll.
        Quaternion expected = Rotation.AngleAxis(10f * steps, -Vector3.UnitZ) * Rotation.Euler(0f, 90f, 0f);
        Assert.True(Rotation.Angle(expected, obj.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(3f, 0.5f, 1f), obj.Transform.Position);

        wheel.Stop = true;
        Quaternion held = obj.Transform.Rotation;
        host.StepSeconds(0.5);
        Assert.Equal(held, obj.Transform.Rotation);
    }

    [Theory]
    [InlineData(true, 1f, 30f)]
    [InlineData(true, 0.4f, 0f)]
    [InlineData(false, 0.4f, 30f)]
    public void TurningObjectHoldsStillInSlowedTimeOnlyWhenItIsScenery(bool isObject, float timeScale, float expectedDegrees)
    {
        using var host = new HeadlessHost();
        SceneObject obj = host.World.CreateObject("spinner");
        // Kept inactive until its fields are set, so the component does not run with default
        // values.
        obj.SetActive(false);
        var spin = obj.AddComponent<ObjectRotation>();
        spin.yAngle = 3f;
        spin.isObject = isObject;
        obj.SetActive(true);
        host.World.Time.TimeScale = timeScale;
        // Ten frames of 3 degrees give 30. At a time scale of 0.4 scenery stays at 0, while the
        // other kind still turns the full 30 and not a scaled 12.
        host.StepFrames(10);
        Assert.Equal(expectedDegrees, obj.Transform.LocalEulerAngles.Y, 3);
    }
}
