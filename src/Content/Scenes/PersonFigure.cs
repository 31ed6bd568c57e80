using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Content.Scenes;

/// <summary>
/// A person of the level files built from primitives in the pose the file gives: legs, hips, torso, arms, head and
/// hair in the outfit's colours, a capsule collider tagged "body" and a sphere tagged "head" (unless asked to leave them out) sized by
/// <see cref="BodyMetrics"/>, and one seat per apple where <see cref="LevelChecks.AppleOffset"/> puts it.
/// </summary>
public static class PersonFigure
{
    public static readonly Color DefaultShirt = new(0.3f, 0.45f, 0.75f);
    public static readonly Color DefaultPants = new(0.25f, 0.25f, 0.3f);
    public static readonly Color DefaultSkin = new(0.93f, 0.76f, 0.62f);
    public static readonly Color DefaultHair = new(0.3f, 0.2f, 0.12f);

    /// <summary>What the behaviours need of a built person.</summary>
    public sealed record Parts(SceneObject Head, SceneObject Body, Transform[] AppleSeats);

    /// <summary>Builds the figure under <paramref name="root"/>, whose position is the point between the feet and whose forward is the person's.</summary>
    public static Parts Build(SceneObject root, PersonData person, Palette palette, bool colliders = true)
    {
        string pose = person.Pose;
        bool sitting = pose == "sitting";
        float drop = sitting ? BodyMetrics.SittingDrop : 0f;
        var shirt = palette[person.Outfit.Shirt ?? DefaultShirt];
        var pants = palette[person.Outfit.Pants ?? DefaultPants];
        var skin = palette[person.Outfit.Skin ?? DefaultSkin];
        var hair = palette[person.Outfit.Hair ?? DefaultHair];
        var shoes = palette[new Color(0.15f, 0.12f, 0.1f)];

        SceneObject model = root.CreateChild("Model");
        float hip = 0.88f - drop;
        if (sitting)
        {
            foreach (float side in (float[])[-1f, 1f])
            {
                Shapes.Box(model, "Thigh", pants, new Vector3(side * 0.1f, 0.5f, 0.2f), new Vector3(0.15f, 0.15f, 0.45f));
                Shapes.Box(model, "Shin", pants, new Vector3(side * 0.1f, 0.25f, 0.4f), new Vector3(0.13f, 0.5f, 0.13f));
                Shapes.Box(model, "Shoe", shoes, new Vector3(side * 0.1f, 0.04f, 0.45f), new Vector3(0.13f, 0.08f, 0.24f));
            }
        }
        else
        {
            float stride = pose is "walk" or "run" or "slowWalk" ? 12f : 0f;
            foreach (float side in (float[])[-1f, 1f])
            {
                Quaternion swing = Rotation.Euler(side * stride, 0f, 0f);
                Shapes.Capsule(model, "Leg", pants, new Vector3(side * 0.1f, 0.04f, 0f), 0.15f, hip - 0.02f, rotation: swing);
                Shapes.Box(model, "Shoe", shoes, new Vector3(side * 0.1f, 0.04f, 0.05f), new Vector3(0.13f, 0.08f, 0.26f));
            }
        }
        Shapes.Box(model, "Hips", pants, new Vector3(0f, hip, 0f), new Vector3(0.36f, 0.18f, 0.22f));
        float chestTop = BodyMetrics.BodyTopStanding - drop;
        Shapes.Capsule(model, "Torso", shirt, new Vector3(0f, hip - 0.02f, 0f), 0.4f, chestTop - hip + 0.04f);
        Arms(model, pose, drop, shirt, skin);

        float headY = BodyMetrics.HeadCentreStanding - drop;
        Shapes.Post(model, "Neck", skin, new Vector3(0f, chestTop - 0.04f, 0f), 0.1f, 0.1f);
        Shapes.Ball(model, "HeadShape", skin, new Vector3(0f, headY, 0f), BodyMetrics.HeadRadius * 2f);
        Shapes.Ball(model, "Hair", hair, new Vector3(0f, headY + 0.04f, -0.03f), new Vector3(0.28f, 0.2f, 0.27f));
        var eye = palette[new Color(0.08f, 0.08f, 0.1f)];
        foreach (float side in (float[])[-1f, 1f]) Shapes.Ball(model, "Eye", eye, new Vector3(side * 0.05f, headY + 0.02f, 0.115f), 0.035f);

        SceneObject body = root.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, chestTop / 2f, 0f);
        SceneObject head = root.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, headY, 0f);
        if (colliders)
        {
            body.Tag = "body";
            body.AddComponent(new CapsuleCollider { Radius = BodyMetrics.BodyRadius, Height = chestTop });
            head.Tag = "head";
            head.AddComponent(new SphereCollider { Radius = BodyMetrics.HeadRadius });
        }

        var seats = new Transform[person.Apples.Count];
        for (int i = 0; i < seats.Length; i++)
        {
            SceneObject seat = root.CreateChild("ApplePose" + i);
            seat.Transform.LocalPosition = LevelChecks.AppleOffset(pose, person.Apples[i].Pose);
            seats[i] = seat.Transform;
        }
        return new Parts(head, body, seats);
    }

    private static void Arms(SceneObject model, string pose, float drop, Orchard.Engine.Rendering.Material shirt, Orchard.Engine.Rendering.Material skin)
    {
        float shoulder = 1.4f - drop;
        foreach (float side in (float[])[-1f, 1f])
        {
            switch (pose)
            {
                case "tPose" or "teeter":
                {
                    float tilt = pose == "teeter" ? side * 12f : 0f;
                    Shapes.Rod(model, "Arm", shirt, new Vector3(side * 0.5f, shoulder + 0.05f, 0f), 0.12f, 0.6f, Rotation.Euler(0f, 0f, 90f + tilt));
                    Shapes.Ball(model, "Hand", skin, new Vector3(side * 0.82f, shoulder + 0.05f, 0f), 0.1f);
                    break;
                }
                case "hanging":
                    Shapes.Rod(model, "Arm", shirt, new Vector3(side * 0.24f, shoulder + 0.35f, 0f), 0.12f, 0.65f, Rotation.Euler(0f, 0f, side * -8f));
                    Shapes.Ball(model, "Hand", skin, new Vector3(side * 0.27f, 2.1f, 0f), 0.1f);
                    break;
                case "sitting":
                    Shapes.Rod(model, "Arm", shirt, new Vector3(side * 0.27f, shoulder - 0.3f, 0.15f), 0.12f, 0.6f, Rotation.Euler(35f, 0f, 0f));
                    Shapes.Ball(model, "Hand", skin, new Vector3(side * 0.29f, 0.62f, 0.33f), 0.1f);
                    break;
                default:
                {
                    float swing = pose is "walk" or "run" or "slowWalk" ? side * -15f : -8f;
                    Shapes.Rod(model, "Arm", shirt, new Vector3(side * 0.3f, shoulder - 0.27f, 0.04f), 0.12f, 0.58f, Rotation.Euler(swing, 0f, side * 10f));
                    Shapes.Ball(model, "Hand", skin, new Vector3(side * 0.36f, 0.96f, 0.1f), 0.1f);
                    break;
                }
            }
        }
    }
}
