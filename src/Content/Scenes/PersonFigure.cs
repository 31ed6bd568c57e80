using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Content.Scenes;

/// <summary>
/// A person of the level files: the jointed figure of <see cref="PersonBuilder"/> in the file's outfit (other details
/// drawn from a seed, so a level always shows the same people), with a capsule collider tagged "body" on its torso and
/// a sphere tagged "head" on its head, sized by <see cref="BodyMetrics"/>, and the seat of each of its apples.
/// </summary>
public static class PersonFigure
{
    /// <summary>What the behaviours need of a built person.</summary>
    public sealed record Parts(PersonRig Rig, SceneObject Head, SceneObject Body, Transform[] AppleSeats);

    /// <summary>Builds the figure into <paramref name="root"/>, whose position is the point between the feet and whose forward is the person's.</summary>
    public static Parts Build(SceneObject root, PersonData person, ulong lookSeed, bool colliders = true)
    {
        PersonLook look = PersonLook.Random(new GameRandom(lookSeed)).WithOutfit(person.Outfit.Shirt, person.Outfit.Pants, person.Outfit.Skin, person.Outfit.Hair);
        PersonRig rig = PersonBuilder.BuildInto(root, look);
        SceneObject head = rig.Head.Object;
        SceneObject body = rig.Body.Object;
        if (colliders)
        {
            head.AddComponent(new SphereCollider { Radius = BodyMetrics.HeadRadius });
            // The body joint pivots at the waist; the capsule reaches from the feet to the neck.
            float waist = PersonProportions.HipHeight + PersonProportions.WaistAboveHips;
            body.AddComponent(new CapsuleCollider
            {
                Radius = BodyMetrics.BodyRadius,
                Height = BodyMetrics.BodyTopStanding,
                Center = new Vector3(0f, (BodyMetrics.BodyTopStanding / 2f) - waist, 0f),
            });
        }
        else
        {
            head.Tag = "Untagged";
            body.Tag = "Untagged";
        }
        var seats = new Transform[person.Apples.Count];
        for (int i = 0; i < seats.Length; i++)
        {
            string pose = person.Apples[i].Pose;
            rig.Poser.HoldFor(pose);
            seats[i] = rig.ApplePose(pose);
        }
        rig.Poser.Pose(person.Pose, 0f);
        return new Parts(rig, head, body, seats);
    }
}
