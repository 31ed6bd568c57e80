/*
 * Drives AI vehicles along a straight road in a headless world and checks how CarController reacts
 * to what its look-ahead ray meets. Each test builds vehicles with Vehicle and obstacles with
 * Block, steps the host, then reads speed and state from the PathFollower through Path and the
 * wheels through Stops. The reactions are kept apart: a tagged vehicle ahead changes the speed, an
 * untagged obstacle stops only wheels, and a stop zone pauses the path. Distances, speeds and the
 * 0.02 s frame are chosen together, so changing one shifts the moment at which the ray first hits.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Tests.Game;

public class VehicleTests
{
    /// <summary>
    /// Straight and starting at Z = 0, so a follower's Distance is also its world Z, and the tests
    /// can compare positions with plain subtraction. The height of 0.5 puts the bottom of a vehicle
    /// one unit high at Y = 0.
    /// </summary>
    private static readonly WaypointPath Road = new(new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 0.5f, 200) });

    /// <summary>A 1 × 1 × 2 vehicle on the road along +Z, with five wheels and its look-ahead point just past its front.</summary>
    private static CarController Vehicle(HeadlessHost host, string name, float distance, float speed)
    {
        // The object stays inactive while it is assembled, so the path, wheels and ray point are
        // all in place before the controller first becomes active. Play comes last, once the
        // follower is active and has its path.
        SceneObject car = host.World.CreateObject(name);
        car.SetActive(false);
        car.Tag = "AiCar";
        car.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 2);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var mover = car.AddComponent<PathFollower>();
        mover.Path = Road;
        mover.Speed = speed;
        mover.Distance = distance;
        var wheels = new WheelRotate[5];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = car.CreateChild("wheel" + i).AddComponent<WheelRotate>();
        SceneObject front = car.CreateChild("front");
        // The body reaches 1 unit ahead of its centre, so 1.1 puts the ray's start 0.1 outside the
        // vehicle's own collider.
        front.Transform.LocalPosition = new Vector3(0, 0, 1.1f);
        var cc = car.AddComponent<CarController>();
        cc.wheels = wheels;
        cc.rayCastPoint1 = front;
        car.SetActive(true);
        mover.Play();
        return cc;
    }

    /// <summary>
    /// Centres a box of the given depth on the road, wide enough to span a vehicle. z is the
    /// centre, so the face a vehicle meets is at z - depth / 2: a barrier at 24 with depth 1 begins
    /// at 23.5.
    /// </summary>
    private static BoxCollider Block(HeadlessHost host, string name, float z, float depth = 1f, bool trigger = false)
    {
        SceneObject o = host.World.CreateObject(name);
        o.Transform.Position = new Vector3(0, 0.5f, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, depth);
        box.IsTrigger = trigger;
        return box;
    }

    private static PathFollower Path(CarController cc) => cc.GetComponent<PathFollower>()!;

    /// <summary>
    /// Takes a snapshot in wheel order, so a test can tell the first four wheels from the fifth.
    /// </summary>
    private static bool[] Stops(CarController cc) => cc.wheels.Select(w => w.Stop).ToArray();

    [Fact]
    public void RearVehicleFallsInBehindAtTheFrontOnesSpeedLessOneAndKeepsIt()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        // The front vehicle's ray starts at about 21.1, some 2.4 short of the barrier's face at
        // 23.5, so it is blocked from the start. The single step before Pause lets the physics see
        // both bodies.
        CarController front = Vehicle(host, "front", 20f, 4f);
        CarController rear = Vehicle(host, "rear", 0f, 6f);
        // Held by a barrier just ahead: its own look-ahead keeps hitting, so nothing resumes it.
        BoxCollider barrier = Block(host, "barrier", 24f);
        host.Step();
        Path(front).Pause();

        Assert.True(host.StepUntil(() => Path(rear).Speed != 6f, 10));
        // Pausing leaves the front follower's Speed at 4, and the rear takes that value less one,
        // 4 - 1 = 3, although the vehicle ahead is standing still.
        Assert.Equal(3f, Path(rear).Speed);
        // Measures from the rear's ray point to the front vehicle's back face, which is 1 behind
        // its centre. The expected reach is about 3, and one frame at speed 6 covers 0.12, hence
        // the tolerance.
        float gap = front.Transform.Position.Z - 1f - rear.rayCastPoint1!.Transform.Position.Z;
        // The ray meets the bodies where the last physics step left them, a frame's travel behind.
        Assert.InRange(gap, 2.8f, 3.2f);

        // Closing in on the stopped vehicle at 3: the ray keeps hitting, the first four wheels stand still.
        host.StepSeconds(0.4);
        Assert.Equal(new[] { true, true, true, true, false }, Stops(rear));
        Assert.Equal(PathFollowerState.Moving, Path(rear).State);

        // The front one drives off faster: the way clears, the wheels turn, the speed stays.
        barrier.Object.SetActive(false);
        // At 4 against 3 the gap widens by about 1 per second. The rear closed about 1.2 of the 3
        // units before, so two seconds leave the centres nearly 6 apart, enough for the check
        // against 5.
        host.StepSeconds(2);
        Assert.Equal(3f, Path(rear).Speed);
        Assert.All(Stops(rear), Assert.False);
        Assert.True(front.Transform.Position.Z - rear.Transform.Position.Z > 5f);
    }

    [Fact]
    public void BehindAVehicleSlowerThanOneTheRearStopsRatherThanReversing()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        // The speed less one would be 0.5 - 1 = -0.5 here, which would send the follower
        // backwards, so the expected result is 0.
        Vehicle(host, "front", 6f, 0.5f);
        CarController rear = Vehicle(host, "rear", 0f, 2f);
        Assert.True(host.StepUntil(() => Path(rear).Speed != 2f, 10));
        Assert.Equal(0f, Path(rear).Speed);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(8, false)]
    public void AnUntaggedObstacleStopsOnlyTheWheels(int layer, bool wheelsStop)
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        CarController car = Vehicle(host, "car", 0f, 5f);
        // The post's face is at 9.5. After 1.4 s at speed 5 the vehicle is near 7 and its ray
        // starts near 8.1, well within reach. The layer alone decides whether the ray reports it:
        // layer 0 is seen, layer 8 is not.
        Block(host, "post", 10f).Object.Layer = layer;
        host.StepSeconds(1.4);
        float z = car.Transform.Position.Z;
        host.StepSeconds(0.2);

        Assert.Equal(wheelsStop, car.wheels[0].Stop);
        Assert.Equal(5f, Path(car).Speed);
        // 0.2 s at speed 5 is 1 unit in both cases, which proves that stopped wheels do not slow
        // the path. The body's front is then near 9, still short of the post.
        Assert.Equal(1f, car.Transform.Position.Z - z, 1);
    }

    [Fact]
    public void StopZoneHoldsTheVehicleOnlyWhileItsLookAheadKeepsHittingSomething()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        CarController car = Vehicle(host, "car", 20f, 5f);
        Block(host, "StopZone", 30f, depth: 2f, trigger: true);
        // The zone begins at 29, so the vehicle pauses with its centre near 28 and its ray
        // starting near 29.1. The barrier's face at 31.5 is then about 2.4 ahead, and that hit is
        // what keeps the vehicle held.
        BoxCollider barrier = Block(host, "barrier", 32f);

        Assert.True(host.StepUntil(() => Path(car).State == PathFollowerState.Paused, 5));
        Assert.True(host.LogSink.Contains("TriggerStopZone"));
        float held = car.Transform.Position.Z;
        host.StepSeconds(1);
        Assert.Equal(PathFollowerState.Paused, Path(car).State);
        // Exact equality is intended: a paused follower must not creep at all during the 50 frames
        // of this second.
        Assert.Equal(held, car.Transform.Position.Z);
        Assert.True(car.wheels[3].Stop);

        barrier.Object.SetActive(false);
        host.StepSeconds(1);
        Assert.Equal(PathFollowerState.Moving, Path(car).State);
        Assert.True(car.Transform.Position.Z > held + 4f);
        Assert.False(car.wheels[3].Stop);
        // Two messages cover the approach, the hold and the drive out of the zone, so the zone
        // must not log once per frame while the vehicle stands in it.
        Assert.Equal(2, host.LogLines.Count(l => l.Message == "TriggerStopZone"));
    }
}
