using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// A vehicle of the level files: a kinematic box tagged "AiCar" that follows its path, with a body, windows, four
/// turning wheels ("Wheel0" … "Wheel3") and the look-ahead point "RayPoint" just past its front.
/// </summary>
public static class VehicleFigure
{
    /// <summary>Length of each kind; width and height come from the layout checks' road clearances.</summary>
    private static readonly Dictionary<string, float> Lengths = new(StringComparer.Ordinal)
    {
        ["car"] = 4f,
        ["van"] = 5f,
        ["bus"] = 10f,
        ["tram"] = 14f,
        ["cart"] = 2.5f,
    };

    /// <summary>Height of a bus's or tram's side panels under the windows, and the depth of its roof.</summary>
    public const float WindowSill = 1.5f;

    public const float RoofDepth = 0.35f;

    private static void Part(SceneObject root, string name, Vector3 size, float centreY)
    {
        SceneObject part = root.CreateChild(name);
        part.Tag = "AiCar";
        part.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, centreY, 0f) });
    }

    public static CarController Build(SceneObject parent, VehicleData v, Palette p)
    {
        (float halfWidth, float height) = LevelChecks.VehicleBounds[v.Kind];
        float length = Lengths[v.Kind];
        float width = halfWidth * 2f;

        SceneObject root = parent.CreateChild("Vehicle " + v.Id);
        root.Tag = "AiCar";
        IReadOnlyList<Vector3> points = v.Path.Points;
        root.Transform.LocalPosition = points[0];
        root.Transform.LocalRotation = Rotation.LookRotation(points[1] - points[0]);
        if (v.Kind is "bus" or "tram")
        {
            // Open windows: the passengers inside can be seen, and shot at, between the side panels and the roof.
            Part(root, "Chassis", new Vector3(width, WindowSill, length), WindowSill / 2f);
            Part(root, "Roof", new Vector3(width, RoofDepth, length), height - RoofDepth / 2f);
        }
        else
        {
            root.AddComponent(new BoxCollider { Size = new Vector3(width, height, length), Center = new Vector3(0f, height / 2f, 0f) });
        }
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new PathFollower(new WaypointPath(points, v.Path.Smooth), v.Path.Speed)
        {
            Loop = LoopMode(v.Path.Loop),
            Orientation = PathOrientation.TangentYawOnly,
            PlayOnStart = true,
        });

        var paint = p[v.Color ?? new Color(0.8f, 0.2f, 0.2f)];
        var glass = p[new Color(0.3f, 0.4f, 0.5f)];
        var openGlass = p[new Color(0.55f, 0.7f, 0.85f, 0.3f)];
        var tyre = p[new Color(0.1f, 0.1f, 0.1f)];
        float wheel = v.Kind is "bus" or "tram" ? 0.9f : 0.65f;
        SceneObject model = root.CreateChild("Model");
        float floor = v.Kind == "tram" ? 0.3f : wheel * 0.5f;
        if (v.Kind == "cart")
        {
            Shapes.Box(model, "Bed", paint, new Vector3(0f, floor + 0.25f, 0f), new Vector3(width, 0.5f, length));
        }
        else if (v.Kind == "car")
        {
            Shapes.Box(model, "Body", paint, new Vector3(0f, floor + 0.35f, 0f), new Vector3(width, 0.6f, length));
            Shapes.Box(model, "Cabin", glass, new Vector3(0f, floor + 0.95f, -0.2f), new Vector3(width * 0.9f, 0.6f, length * 0.5f));
        }
        else if (v.Kind == "van")
        {
            Shapes.Box(model, "Body", paint, new Vector3(0f, (height + floor) / 2f, 0f), new Vector3(width, height - floor, length));
            Shapes.Box(model, "Windscreen", glass, new Vector3(0f, height * 0.7f, length / 2f + 0.01f), new Vector3(width * 0.85f, height * 0.3f, 0.02f));
        }
        else
        {
            Shapes.Box(model, "Panels", paint, new Vector3(0f, (WindowSill + floor) / 2f, 0f), new Vector3(width, WindowSill - floor, length));
            Shapes.Box(model, "Roof", paint, new Vector3(0f, height - RoofDepth / 2f, 0f), new Vector3(width, RoofDepth, length));
            float glassHeight = height - RoofDepth - WindowSill;
            foreach (float z in (float[])[-length / 2f + 0.1f, length / 2f - 0.1f])
            {
                foreach (float side in (float[])[-1f, 1f]) Shapes.Box(model, "Pillar", paint, new Vector3(side * (halfWidth - 0.06f), WindowSill + glassHeight / 2f, z), new Vector3(0.12f, glassHeight, 0.2f));
            }
            Shapes.Box(model, "Windscreen", openGlass, new Vector3(0f, WindowSill + glassHeight / 2f, length / 2f + 0.01f), new Vector3(width * 0.85f, glassHeight, 0.02f));
            foreach (float side in (float[])[-1f, 1f])
            {
                Shapes.Box(model, "Windows", openGlass, new Vector3(side * (halfWidth + 0.01f), WindowSill + glassHeight / 2f, 0f), new Vector3(0.02f, glassHeight, length * 0.96f));
            }
        }

        var wheels = new WheelRotate[4];
        float axle = length / 2f - wheel * 0.9f;
        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = i < 2 ? axle : -axle;
            SceneObject w = root.CreateChild("Wheel" + i);
            w.Transform.LocalPosition = new Vector3(side * (halfWidth - 0.1f), wheel / 2f, z);
            Shapes.Rod(w, "Tyre", tyre, Vector3.Zero, wheel, 0.25f, Rotation.Euler(0f, 0f, 90f));
            wheels[i] = w.AddComponent<WheelRotate>();
        }
        SceneObject ray = root.CreateChild("RayPoint");
        ray.Transform.LocalPosition = new Vector3(0f, Math.Min(0.8f, height * 0.5f), length / 2f + 0.15f);
        return root.AddComponent(new CarController { wheels = wheels, rayCastPoint1 = ray });
    }

    public static PathLoopMode LoopMode(string loop) => loop switch
    {
        "none" => PathLoopMode.None,
        "pingPong" => PathLoopMode.PingPong,
        _ => PathLoopMode.Loop,
    };
}
