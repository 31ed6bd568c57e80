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
        root.AddComponent(new BoxCollider { Size = new Vector3(width, height, length), Center = new Vector3(0f, height / 2f, 0f) });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new PathFollower(new WaypointPath(points, v.Path.Smooth), v.Path.Speed)
        {
            Loop = LoopMode(v.Path.Loop),
            Orientation = PathOrientation.TangentYawOnly,
            PlayOnStart = true,
        });

        var paint = p[v.Color ?? new Color(0.8f, 0.2f, 0.2f)];
        var glass = p[new Color(0.3f, 0.4f, 0.5f)];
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
        else
        {
            Shapes.Box(model, "Body", paint, new Vector3(0f, (height + floor) / 2f, 0f), new Vector3(width, height - floor, length));
            Shapes.Box(model, "Windscreen", glass, new Vector3(0f, height * 0.68f, length / 2f + 0.01f), new Vector3(width * 0.85f, height * 0.35f, 0.02f));
            foreach (float side in (float[])[-1f, 1f])
            {
                Shapes.Box(model, "Windows", glass, new Vector3(side * (halfWidth + 0.01f), height * 0.68f, 0f), new Vector3(0.02f, height * 0.3f, length * 0.8f));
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
