/*
 * Builds a still scene from a level file: environment first, then scenery, vehicles, people with
 * their apples, and last the camera and title. Vehicles must come before people, because a rider
 * is attached to its vehicle through a dictionary keyed by vehicle id. Moving things stand at the
 * start of their route.
 */
using System.Globalization;
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class ModelShowcase
{
    /// <summary>
    /// A level's layout built from its file with the models alone, standing still, seen from the archer's eye: to see
    /// how the models sit together in each environment.
    /// </summary>
    private static void Level(Scene scene, int number)
    {
        string path = System.IO.Path.Combine(AppContext.BaseDirectory, "levels", LevelLoader.FileName(number));
        LevelData level = LevelLoader.LoadFile(path);
        EnvironmentBuilder.Build(scene, level.Environment);
        for (int i = 0; i < level.Scenery.Count; i++)
        {
            SceneryItem s = level.Scenery[i];
            // The index goes to the builder along with the kind, so the order of items in the file
            // is part of the input.
            Place(SceneryBuilder.Scenery(scene, s.Kind, s.Scale, s.Color, i), s.At);
        }
        foreach (WallData w in level.Walls) Place(SceneryBuilder.Wall(scene, w.Look, w.Size, w.Color), w.At);
        foreach (SpinnerData s in level.Spinners) Place(SceneryBuilder.Spinner(scene, s.Kind), s.At);
        for (int i = 0; i < level.Runners.Count; i++) Place(SceneryBuilder.Runner(scene, level.Runners[i].Kind, i), level.Runners[i].At);

        var vehicles = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (VehicleData v in level.Vehicles)
        {
            SceneObject vehicle = VehicleBuilder.Build(scene, v.Kind, v.Color);
            // A vehicle's path needs at least two points: it stands on the first and faces the
            // second. A step along +X gives a yaw of 90, one along +Z gives 0.
            Vector3 from = v.Path.Points[0], to = v.Path.Points[1];
            vehicle.Transform.Position = from;
            vehicle.Transform.Rotation = Rotation.Euler(0f, MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg, 0f);
            vehicles[v.Id] = vehicle;
        }

        // Seeding with the level number gives the same people at each opening, as long as their
        // order and the number of draws stay the same.
        var random = new GameRandom((ulong)number);
        foreach (PersonData p in level.People)
        {
            OutfitData o = p.Outfit;
            PersonLook look = PersonLook.Random(random).WithOutfit(o.Shirt, o.Pants, o.Skin, o.Hair);
            PersonRig rig;
            // A person whose ride matches no vehicle id is placed on the ground like the others.
            if (p.Ride is { } ride && vehicles.TryGetValue(ride, out SceneObject? carrier))
            {
                // As a child of the vehicle, the rider takes its offset and yaw relative to the
                // vehicle's own turn.
                rig = PersonBuilder.BuildInto(scene.World.CreateObject(p.Name, carrier.Transform), look);
                rig.Transform.LocalPosition = p.RideOffset;
                rig.Transform.LocalRotation = Rotation.Euler(0f, p.At.Yaw, 0f);
            }
            else
            {
                rig = PersonBuilder.Build(scene, look, p.Name);
                // The start of a walk wins over the start of a path, and the fixed placement comes
                // last. The yaw is the placement's in all three cases.
                Vector3 at = p.Walk?.Waypoints[0] ?? p.Path?.Points[0] ?? p.At.Position;
                rig.Transform.Position = at;
                rig.Transform.Rotation = Rotation.Euler(0f, p.At.Yaw, 0f);
            }
            string state = p.Walk != null || p.Path != null ? PersonAnimations.Walk : PersonAnimations.StateForPose(p.Pose);
            rig.Animator!.Play(state, 0.15f);
            foreach (AppleData apple in p.Apples)
            {
                rig.Poser.HoldFor(apple.Pose);
                SceneObject a = AppleBuilder.Build(scene.World, rig.ApplePose(apple.Pose));
                a.Transform.LocalPosition = Vector3.Zero;
            }
        }

        Placement player = level.Player;
        // The view aims at a point 20 units ahead along the player's yaw and 0.6 below the eye, a
        // downward tilt of about 1.7 degrees.
        Camera(scene, player.Position + new Vector3(0f, BodyMetrics.ArcherEyeHeight, 0f),
            player.Position + new Vector3(MathF.Sin(player.Yaw * Mathf.Deg2Rad) * 20f, BodyMetrics.ArcherEyeHeight - 0.6f, MathF.Cos(player.Yaw * Mathf.Deg2Rad) * 20f), 55f);
        Label(scene, string.Create(CultureInfo.InvariantCulture, $"{level.Number}: {level.Name}"), player.Position + new Vector3(0f, 3.2f, 12f), 0.5f);
    }

    /// <summary>
    /// Sets position and yaw only, so a scale given by the builder is kept.
    /// </summary>
    private static void Place(SceneObject obj, Placement at)
    {
        obj.Transform.Position = at.Position;
        obj.Transform.Rotation = Rotation.Euler(0f, at.Yaw, 0f);
    }
}
