using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Tests.Fixtures;

/// <summary>A person with the apples on its head, as built into a level.</summary>
internal sealed record PersonRig(AiCharacter Character, SceneObject Head, SceneObject Body, Apple[] Apples);

/// <summary>
/// Fills one level object: its targets and arrows, the player's standing spot, people with apples,
/// loose apples and walls. Positions are relative to the level object, which sits at the origin; the
/// player stands at <see cref="EyeHeight"/> looking along +Z unless told otherwise.
/// </summary>
internal sealed class LevelBuilder
{
    /// <summary>The standing spot's height: the aim ray and the arrow point start here.</summary>
    public const float EyeHeight = 1.8f;

    /// <summary>An apple sits this high on a person whose feet are at 0, level with the player's eye.</summary>
    public const float AppleHeight = EyeHeight;

    private readonly SceneObject _level;

    public LevelBuilder(SceneObject level, LevelManager manager)
    {
        _level = level;
        Manager = manager;
    }

    public LevelManager Manager { get; }
    public List<PersonRig> People { get; } = new();
    public List<SceneObject> Walls { get; } = new();
    public List<Apple> LooseApples { get; } = new();
    public List<AiCharacter> Figures { get; } = new();

    public LevelBuilder Targets(int totalTarget, int totalArrows)
    {
        Manager.totalTarget = totalTarget;
        Manager.totalArrows = totalArrows;
        return this;
    }

    /// <summary>Where the player stands and which way the rig faces (yaw in degrees).</summary>
    public LevelBuilder Stand(Vector3 position, float yaw = 0f)
    {
        Manager.pos.Transform.Position = position;
        Manager.pos.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        return this;
    }

    /// <summary>
    /// A person standing at <paramref name="feet"/> facing the player (−Z), with <paramref name="apples"/>
    /// apples stacked on its head; the lowest one sits at <see cref="AppleHeight"/>.
    /// </summary>
    public PersonRig Person(Vector3 feet, int apples = 1, characterStatus pose = characterStatus.idle)
    {
        SceneObject person = Child(_level, "Person", feet);
        person.Tag = "Untagged";
        person.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        person.AddComponent(Graphs.Animator(Graphs.Person));

        SceneObject body = Child(person, "Body", new Vector3(0f, 0.75f, 0f));
        body.Tag = "body";
        body.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.5f, 0.3f);

        SceneObject head = Child(person, "Head", new Vector3(0f, 1.58f, 0f));
        head.Tag = "head";
        head.AddComponent<SphereCollider>().Radius = 0.11f;

        var appleList = new Apple[apples];
        var poses = new Transform?[apples];
        for (int i = 0; i < apples; i++)
        {
            SceneObject seat = Child(person, "ApplePose" + i, new Vector3(0f, AppleHeight + (i * 0.22f), 0f));
            poses[i] = seat.Transform;
            appleList[i] = MakeApple(seat.Transform.Position);
        }

        AiCharacter character = person.AddComponent(new AiCharacter
        {
            charStatus = pose,
            apples = appleList.Select(a => (SceneObject?)a.Object).ToArray(),
            applePose = poses,
        });
        var rig = new PersonRig(character, head, body, appleList);
        People.Add(rig);
        return rig;
    }

    /// <summary>An apple on its own (on a post), its centre at <paramref name="centre"/>.</summary>
    public Apple LooseApple(Vector3 centre)
    {
        Apple apple = MakeApple(centre);
        LooseApples.Add(apple);
        return apple;
    }

    /// <summary>A character tagged "Ai" (a box of 0.6 units around <paramref name="centre"/>): an arrow kills it without failing the level.</summary>
    public AiCharacter AiFigure(Vector3 centre)
    {
        SceneObject figure = Child(_level, "AiFigure", centre);
        figure.Tag = "Ai";
        figure.AddComponent(Graphs.Animator(Graphs.Person));
        figure.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        AiCharacter character = figure.AddComponent<AiCharacter>();
        Figures.Add(character);
        return character;
    }

    /// <summary>A wall tagged "wall", its centre at <paramref name="centre"/>.</summary>
    public SceneObject Wall(Vector3 centre, Vector3 size)
    {
        SceneObject wall = Child(_level, "Wall", centre);
        wall.Tag = "wall";
        wall.AddComponent<BoxCollider>().Size = size;
        Walls.Add(wall);
        return wall;
    }

    private Apple MakeApple(Vector3 centre)
    {
        SceneObject root = Child(_level, "Apple", centre);
        root.AddComponent<AudioSource>();
        SceneObject body = Child(root, "AppleBody", Vector3.Zero);
        body.Tag = "apple";
        body.AddComponent<SphereCollider>().Radius = 0.1f;
        SceneObject score = Child(root, "Score", new Vector3(0f, 0.3f, 0f));
        BillboardText text = score.AddComponent<BillboardText>();
        score.SetActive(false);
        return root.AddComponent(new Apple { appleObject = body, scoreText = text, splashVfx = AudioClip.Generate("splash", 0.2f, 8000, _ => 0f) });
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        SceneObject obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }
}
