using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// A vehicle of the level files on the <see cref="VehicleBuilder"/> model: a kinematic body tagged "AiCar" that
/// follows its path, its wheels ("Wheel0" … "Wheel3") turned by <see cref="WheelRotate"/> and its look-ahead point
/// "RayPoint" at the front, driven by <see cref="CarController"/>.
/// </summary>
public static class VehicleFigure
{
    /// <summary>Height of the tram's side panels under its windows, and the depth of its roof.</summary>
    public const float WindowSill = 1.4f;

    public const float RoofDepth = 0.4f;

    public static CarController Build(SceneObject parent, VehicleData v)
    {
        SceneObject root = parent.CreateChild("Vehicle " + v.Id);
        root.Tag = "AiCar";
        IReadOnlyList<Vector3> points = v.Path.Points;
        root.Transform.LocalPosition = points[0];
        root.Transform.LocalRotation = Rotation.LookRotation(points[1] - points[0]);
        VehicleBuilder.BuildInto(root, v.Kind, v.Color);

        Vector3 size = VehicleBuilder.Size(v.Kind);
        if (v.Kind == "tram")
        {
            // Open windows: the passengers inside can be seen, and shot at, between the side panels and the roof.
            Part(root, "Chassis", size with { Y = WindowSill }, WindowSill / 2f);
            Part(root, "Roof", size with { Y = RoofDepth }, size.Y - RoofDepth / 2f);
        }
        else
        {
            root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y / 2f, 0f) });
        }
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new PathFollower(new WaypointPath(points, v.Path.Smooth), v.Path.Speed)
        {
            Loop = LoopMode(v.Path.Loop),
            Orientation = PathOrientation.TangentYawOnly,
            PlayOnStart = true,
        });

        var wheels = new WheelRotate[4];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = root.Transform.Find("Wheel" + i)!.Object.AddComponent<WheelRotate>();
        SceneObject ray = root.Transform.Find("RayPoint")!.Object;
        return root.AddComponent(new CarController { wheels = wheels, rayCastPoint1 = ray });
    }

    private static void Part(SceneObject root, string name, Vector3 size, float centreY)
    {
        SceneObject part = root.CreateChild(name);
        part.Tag = "AiCar";
        part.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, centreY, 0f) });
    }

    public static PathLoopMode LoopMode(string loop) => loop switch
    {
        "none" => PathLoopMode.None,
        "pingPong" => PathLoopMode.PingPong,
        _ => PathLoopMode.Loop,
    };
}
