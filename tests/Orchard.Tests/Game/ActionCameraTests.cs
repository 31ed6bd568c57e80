/*
 * Checks how the slow-motion camera finds the player, picks one of five set-ups at random and
 * follows its target. Scene builds a level with a placed player and steps until the camera has
 * picked that player up, so the tests that use it start from a ready camera. The set-up tests call
 * the camera's methods directly and compare its fields and transform. The follow tests assign a
 * target and let the host's frames move the camera.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Game;

namespace Orchard.Tests.Game;

public class ActionCameraTests
{
    /// <summary>
    /// Away from the origin on all three axes, so a set-up that ignored the player's position would
    /// be noticed.
    /// </summary>
    private static readonly Vector3 PlayerAt = new(10f, 2f, -3f);

    private static ActionCamera Scene(HeadlessHost host)
    {
        SceneObject level = host.World.CreateObject("GameManager");
        // The level stays inactive until the player is assigned and placed, so the controller
        // becomes active with its data complete.
        level.SetActive(false);
        var gm = level.AddComponent<GameManager>();
        gm.player = host.World.CreateObject("Player");
        gm.player.Transform.Position = PlayerAt;
        level.SetActive(true);
        var cam = host.World.CreateObject("ActionCamera").AddComponent<ActionCamera>();
        // Passes the tenth of a second after which the camera takes the player from the
        // controller.
        host.StepSeconds(0.2);
        return cam;
    }

    [Fact]
    public void PlayerIsTakenFromTheLevelControllerAfterATenthOfASecond()
    {
        using var host = new HeadlessHost();
        SceneObject level = host.World.CreateObject("GameManager");
        var gm = level.AddComponent<GameManager>();
        gm.player = host.World.CreateObject("Player");
        var cam = host.World.CreateObject("ActionCamera").AddComponent<ActionCamera>();
        // The two steps end at 0.08 and 0.12 seconds, just before and just after the expected
        // moment.
        host.StepSeconds(0.08);
        Assert.Null(cam.player);
        host.StepSeconds(0.04);
        Assert.Same(gm.player, cam.player);
    }

    [Fact]
    public void IndexIsUniformOverFiveSetUps()
    {
        // The fixed seed makes the draw repeatable. 5000 draws over five set-ups average 1000
        // each, and the check allows 100 either way.
        using var host = new HeadlessHost(seed: 7);
        var cam = Scene(host);
        var counts = new int[5];
        for (int i = 0; i < 5000; i++)
        {
            cam.SetRandomIndex();
            Assert.InRange(cam.camIndex, 0, 4);
            counts[cam.camIndex]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
        Assert.True(host.LogSink.Contains($"****slow motion cam index {cam.camIndex}"));
    }

    // Angles are the set-ups' numbers taken as radians, shown here in degrees.
    public static TheoryData<bool, int, Vector3, Vector3, float, float, float, float> SetUps => new()
    {
        { false, 0, Vector3.Zero, new(0, 58.31f, 0), 3, 1, 3, 3 },
        { false, 1, Vector3.Zero, new(0, 0, 0), 3, 2, 2.5f, 2.5f },
        { false, 2, new(0, 0, 5), new(0, 301.69f, 0), 2, 1, 2.5f, 3.5f },
        { false, 3, new(-4, 1, 0), new(0, 58.31f, 0), 3, 1, 3.5f, 2.5f },
        { false, 4, new(0, 3, 0), new(58.31f, 58.31f, 0), 2, 1, 3.5f, 2.5f },
        { true, 0, Vector3.Zero, new(0, 58.31f, 0), 3, 2, 3, 3 },
        { true, 1, Vector3.Zero, new(0, 58.31f, 0), 3, 1, 2.5f, 2.5f },
        { true, 2, new(0, 0, 5), new(0, 109.01f, 0), 5, 2, 2.5f, 1.5f },
        { true, 3, new(45, 0, 5), new(0, 250.99f, 0), 4, 1, 3.5f, 3.5f },
        { true, 4, new(0, 5, 15), new(0, 109.01f, 0), 3, 2, 2.5f, 2.5f },
    };

    /// <summary>
    /// Expected angles are compared in the range 0 to 360, so a turn the other way shows as its
    /// complement: 360 - 58.31 = 301.69.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetUps))]
    public void EachSetUpPlacesTurnsAndTunesTheCamera(bool afterShot, int index, Vector3 offset, Vector3 euler, float distance, float height, float heightDamping, float rotationDamping)
    {
        using var host = new HeadlessHost(seed: 3);
        var cam = Scene(host);
        // The index is random, so the call is repeated until the wanted one comes up. The tries ==
        // 0 part forces one call even if camIndex already matches; without it, index 0 could be
        // checked on a camera that was never placed.
        for (int tries = 0; tries < 200 && cam.camIndex != index || tries == 0; tries++)
        {
            // Clearing before each try leaves just the last try's messages for the check on
            // "default".
            host.LogSink.Clear();
            if (afterShot) cam.SetCameraAfterShot();
            else cam.SetInitialRotation();
        }
        Assert.Equal(index, cam.camIndex);

        Vector3 p = cam.Transform.Position - (PlayerAt + offset);
        Assert.True(p.Length() < 1e-4f, $"position off by {p}");
        Vector3 e = cam.Transform.EulerAngles;
        Assert.Equal(euler.X, e.X, 1);
        Assert.Equal(euler.Y, e.Y, 1);
        Assert.Equal(euler.Z, e.Z, 1);
        Assert.Equal((distance, height, heightDamping, rotationDamping), (cam.distance, cam.height, cam.heightDamping, cam.rotationDamping));
        Assert.Equal(!afterShot && index == 0, host.LogSink.Contains("default"));
    }

    [Fact]
    public void FollowSettlesBehindAndAboveTheTargetAndStopsWhenItIsGone()
    {
        using var host = new HeadlessHost();
        var cam = Scene(host);
        SceneObject arrow = host.World.CreateObject("arrow");
        arrow.Transform.Position = new Vector3(0f, 1f, 20f);
        // A yaw of 90 degrees turns forward from +Z to +X, so mixing up world and target axes
        // would put the camera in the wrong place.
        arrow.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        cam.target = arrow.Transform;
        // The set-up is drawn at random, so the expected position below is computed from the
        // camera's own distance and height.
        cam.SetInitialRotation();
        host.StepSeconds(5);

        // Facing +X, so "behind" is towards −X.
        Vector3 expected = new(-cam.distance, 1f + cam.height, 20f);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.01f, $"camera at {cam.Transform.Position}");
        Vector3 look = Vector3.Normalize(arrow.Transform.Position - cam.Transform.Position);
        // A dot product above 0.9999 means the view is less than about 0.8 degrees off the target.
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.9999f);

        host.World.Destroy(arrow);
        // One frame passes before the resting position is noted, so the comparison covers just the
        // frames after the target is gone.
        host.Step();
        Vector3 still = cam.Transform.Position;
        host.StepFrames(10);
        Assert.Equal(still, cam.Transform.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    public void HeightCatchesUpPerSecondOfScaledTime(float timeScale)
    {
        using var host = new HeadlessHost();
        var cam = Scene(host);
        SceneObject arrow = host.World.CreateObject("arrow");
        cam.target = arrow.Transform;
        // Starting at the full follow distance behind the target leaves height as the gap to
        // close.
        cam.Transform.Position = new Vector3(0f, 0f, -cam.distance);
        host.World.Time.TimeScale = timeScale;
        host.StepFrames(10);
        float dt = timeScale / 60f;
        // Each frame closes heightDamping * dt of the remaining gap. With a damping of 3 at normal
        // speed that is 0.05, so ten frames leave 0.95^10, about 60 percent of the height; at a
        // time scale of 0.4 they leave 0.98^10, about 82 percent.
        float expectedGap = cam.height * MathF.Pow(1f - (cam.heightDamping * dt), 10);
        Assert.Equal(expectedGap, cam.height - cam.Transform.Position.Y, 3);
    }
}
