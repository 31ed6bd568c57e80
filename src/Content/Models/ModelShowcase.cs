/*
 * Offers named views of the models, each a method that fills an empty scene. Register looks up the
 * view's name and registers its method, or the level layout for a numbered name, as the builder of
 * one scene. Most views start with Studio for light and floor and Camera for the viewpoint, then
 * place models in rows with Label and AppleOn. People are drawn from generators with fixed seeds,
 * so a view looks the same each time while the order of draws is unchanged.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// A scene to look at the models with: one view per kind of model, each with its own camera, light and labels.
/// The desktop's "showcase VIEW" command opens it.
/// </summary>
public static partial class ModelShowcase
{
    /// <summary>
    /// Shared by all the views, so whoever opens the scene needs only this name, whichever view was
    /// registered.
    /// </summary>
    public const string SceneName = "ModelShowcase";

    /// <summary>
    /// The one table behind both Views and Register: an entry added here is listed and can be
    /// opened. Names are matched by exact case.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal)
    {
        ["people"] = People,
        ["poses"] = Poses,
        ["moves"] = Moves,
        ["faces"] = Faces,
        ["bows"] = Bows,
        ["archery"] = Archery,
        ["vehicles"] = Vehicles,
        ["scenery"] = SceneryKinds,
        ["walls"] = Walls,
        ["spinners"] = Spinners,
        ["runners"] = Runners,
    };

    /// <summary>The number of level files the "levelNN" views can show.</summary>
    public const int LevelCount = 44;

    /// <summary>The views: a kind of model each, then "level01" … "level44", a level's layout from the archer's eye.</summary>
    public static IReadOnlyList<string> Views { get; } =
        [.. Builders.Keys, .. Enumerable.Range(1, LevelCount).Select(n => $"level{n:00}")];

    /// <summary>Registers the showcase of <paramref name="view"/> as a scene of <paramref name="world"/>.</summary>
    /// <exception cref="ArgumentException">Not one of <see cref="Views"/>.</exception>
    public static void Register(World world, string view)
    {
        // Takes digits only, with no sign or spaces, so "level07" and "level7" both mean 7. A
        // number outside 1 to LevelCount, such as "level45", falls through to the table, is not
        // found there and ends in the exception.
        if (view.StartsWith("level", StringComparison.Ordinal) && int.TryParse(view.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= LevelCount)
        {
            // The level file is read when the scene is built, not here, so a file that fails to
            // load shows up only then.
            world.Scenes.Register(SceneName, scene => Level(scene, n));
            return;
        }
        if (!Builders.TryGetValue(view, out Action<Scene>? build))
            throw new ArgumentException($"No showcase '{view}'; there are {string.Join(", ", Builders.Keys)} and level01 … level{LevelCount}.", nameof(view));
        world.Scenes.Register(SceneName, build);
    }

    /// <summary>
    /// The position is set before LookAt, since the direction to the target depends on it. The near
    /// clip of 0.05 keeps models in view that stand close to the camera, as in the faces view.
    /// </summary>
    private static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        SceneObject obj = scene.CreateObject("Main Camera");
        obj.Tag = Orchard.Engine.Rendering.Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent(new Camera { FieldOfView = fieldOfView, NearClip = 0.05f });
    }

    /// <summary>A sunny studio: sky, sun, a plain floor.</summary>
    private static void Studio(Scene scene, float floor = 40f)
    {
        // These settings are reached through the world rather than the scene, so they are not tied
        // to the objects created below.
        RenderSettings look = RenderScene.Of(scene.World).Settings;
        look.AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        look.SkyTop = new Color(0.35f, 0.6f, 0.95f);
        look.SkyHorizon = new Color(0.85f, 0.92f, 0.98f);
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent(new Light { Intensity = 1f });
        SceneObject ground = scene.CreateObject("Floor");
        // Dividing by 10 makes the parameter a width in units for a plane ten units across; the
        // default of 40 gives a scale of 4.
        ground.Transform.LocalScale = new Vector3(floor / 10f, 1f, floor / 10f);
        ground.AddComponent(new MeshRenderer(Mesh.Plane, ModelCache.Of(scene.World).Material(Color.FromHex("#8CC56A")))).IsStatic = true;
    }

    /// <summary>
    /// The size and position are in the scene's units, so views seen from further away pass larger
    /// sizes, from 0.06 for the bows to 0.6 for the scenery.
    /// </summary>
    private static void Label(Scene scene, string text, Vector3 at, float size = 0.18f)
    {
        SceneObject obj = scene.CreateObject("Label " + text);
        obj.Transform.Position = at;
        obj.AddComponent(new BillboardText { Text = text, Size = size, Color = Color.White });
    }

    /// <summary>
    /// Ten random people in two rows of five, with apples on the heads of numbers 0, 3, 6 and 9.
    /// </summary>
    private static void People(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0f, 1.5f, -6.5f), new Vector3(0f, 1.1f, 0f));
        var random = new GameRandom(3);
        for (int i = 0; i < 10; i++)
        {
            PersonRig rig = PersonBuilder.Build(scene, PersonLook.Random(random));
            float x = (i % 5 * 1.1f) - 2.2f;
            rig.Transform.Position = new Vector3(x, 0f, i < 5 ? 0f : 2.2f);
            // Yaw 180 faces the camera, and the 8 degrees per column turn the outer people
            // inwards: the leftmost gets 164, the rightmost 196.
            rig.Transform.Rotation = Rotation.Euler(0f, 180f + ((i % 5) - 2) * 8f, 0f);
            if (i % 3 == 0) AppleOn(scene, rig, "head");
        }
    }

    /// <summary>
    /// One person for each animation state, with the state's name above.
    /// </summary>
    private static void Poses(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0f, 2.4f, -7.2f), new Vector3(0f, 0.9f, 1.2f), 60f);
        var random = new GameRandom(11);
        var states = PersonAnimations.States.Select(s => s.Name).ToArray();
        for (int i = 0; i < states.Length; i++)
        {
            PersonRig rig = PersonBuilder.Build(scene, PersonLook.Random(random));
            // Seven states fill the front row and the rest go behind. The centres 3 and 2.5 below
            // suit seven and six columns, so more than thirteen states would push the back row off
            // centre to the right.
            int row = i < 7 ? 0 : 1;
            int column = row == 0 ? i : i - 7;
            rig.Transform.Position = new Vector3((column - (row == 0 ? 3f : 2.5f)) * 1.45f, 0f, row * 3f);
            rig.Transform.Rotation = Rotation.Euler(0f, 150f, 0f);
            rig.Animator!.Play(states[i], 0.2f);
            if (states[i] is PersonAnimations.TPose or PersonAnimations.Walk or PersonAnimations.Sitting or PersonAnimations.Hanging) rig.Poser.HoldRight = true;
            // Reads the flag back instead of repeating the list of states, so a rig whose hand is
            // already set to hold gets its apple too.
            if (rig.Poser.HoldRight) AppleOn(scene, rig, "rightHand");
            AppleOn(scene, rig, "head");
            Label(scene, states[i], rig.Transform.Position + new Vector3(0f, 2.4f, 0f), 0.22f);
        }
    }

    /// <summary>The less common states up close, on a ledge and a bar where they happen in the levels.</summary>
    private static void Moves(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0f, 1.9f, -5.2f), new Vector3(0f, 1.25f, 0f), 55f);
        // The order matters: the place in this list sets the position from left to right, and
        // index 4, Death, is also moved 1.2 back.
        string[] states = [PersonAnimations.Teeter, PersonAnimations.Hanging, PersonAnimations.Fear, PersonAnimations.SitIdle, PersonAnimations.Death];
        var random = new GameRandom(21);
        for (int i = 0; i < states.Length; i++)
        {
            PersonRig rig = PersonBuilder.Build(scene, PersonLook.Random(random));
            var at = new Vector3((i - 2f) * 1.35f, 0f, i == 4 ? 1.2f : 0f);
            if (states[i] == PersonAnimations.Teeter)
            {
                // The ledge is 0.6 high and centred at 0.3, so its top is at 0.6, where the person
                // is then put. The ledge must be placed before at.Y changes, as its own position
                // is worked out from the floor.
                SceneryBuilder.Wall(scene, "stone", new Vector3(0.8f, 0.6f, 0.8f)).Transform.Position = at + new Vector3(0f, 0.3f, 0f);
                at.Y = 0.6f;
            }
            if (states[i] == PersonAnimations.Hanging)
            {
                // The bar is centred at 2.65 and the person raised to 0.55, which leaves 2.1
                // between the rig's origin and the bar. Changing one height means changing the
                // other.
                SceneryBuilder.Wall(scene, "wood", new Vector3(1.2f, 0.12f, 0.12f)).Transform.Position = at + new Vector3(0f, 2.65f, 0f);
                at.Y = 0.55f;
            }
            if (states[i] == PersonAnimations.SitIdle) SceneryBuilder.Scenery(scene, "bench", Vector3.One).Transform.Position = at;
            rig.Transform.Position = at;
            rig.Transform.Rotation = Rotation.Euler(0f, 180f + ((i - 2f) * 12f), 0f);
            rig.Animator!.Play(states[i]);
            AppleOn(scene, rig, "head");
            // A fixed height keeps the labels level although two of the people are raised.
            Label(scene, states[i], at with { Y = 2.9f }, 0.16f);
        }
    }

    /// <summary>
    /// One person for each hair style, close to the camera and without animation. The spacing is
    /// centred on 2.5, which suits six styles.
    /// </summary>
    private static void Faces(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0f, 1.62f, -1.9f), new Vector3(0f, 1.58f, 0f), 45f);
        HairStyle[] styles = Enum.GetValues<HairStyle>();
        for (int i = 0; i < styles.Length; i++)
        {
            // Skin, hair and hat colours wrap around when their lists run out. Shirt colours are
            // indexed directly, so that list needs at least as many entries as there are hair
            // styles.
            var look = new PersonLook
            {
                HairStyle = styles[i],
                Skin = PersonLook.SkinTones[i % PersonLook.SkinTones.Count],
                Hair = PersonLook.HairColors[(i * 3) % PersonLook.HairColors.Count],
                Hat = PersonLook.HatColors[i % PersonLook.HatColors.Count],
                Shirt = PersonLook.ShirtColors[i],
                Moustache = i == 5,
            };
            PersonRig rig = PersonBuilder.Build(scene, look, animated: false);
            rig.Transform.Position = new Vector3((i - 2.5f) * 0.42f, 0f, 0f);
            rig.Transform.Rotation = Rotation.Euler(0f, 180f + ((i - 2.5f) * 6f), 0f);
            if (i == 1) AppleOn(scene, rig, "head");
        }
    }

    /// <summary>
    /// Bows are numbered from 1, as in their labels, and hang ten to a row.
    /// </summary>
    private static void Bows(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0f, 1.6f, -3.1f), new Vector3(0f, 1.6f, 0f), 52f);
        for (int i = 1; i <= BowBuilder.Count; i++)
        {
            SceneObject bow = BowBuilder.Build(scene, i);
            // Subtracting 1 first keeps bow 10 at the end of the first row. Bow 11 gets row 1 and
            // column 0, which puts it at x = -2.34 and y = 1.03.
            int row = (i - 1) / 10, column = (i - 1) % 10;
            bool crossbow = BowBuilder.Design(i).Shape == BowShape.Crossbow;
            bow.Transform.Position = new Vector3((column - 4.5f) * 0.52f, 2.15f - (row * 1.12f), 0f);
            // Turned three-quarters, so both the limbs' curve and their width show; the crossbow from above its stock.
            bow.Transform.Rotation = crossbow ? Rotation.Euler(-50f, 150f, 0f) : Rotation.Euler(0f, 150f, 0f);
            bow.Transform.LocalScale = new Vector3(crossbow ? 0.5f : 0.58f);
            // The drop of 0.56 is half the row spacing of 1.12, so the number sits midway between
            // its bow and the one below.
            Label(scene, i.ToString(System.Globalization.CultureInfo.InvariantCulture), bow.Transform.Position + new Vector3(0f, -0.56f, 0f), 0.06f);
        }
    }

    /// <summary>
    /// A still life of a bow with an arrow, loose arrows on a crate, a whole apple, a bursting
    /// apple and the scope picture.
    /// </summary>
    private static void Archery(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0.1f, 1.45f, -1.75f), new Vector3(0.1f, 1.1f, 0.3f), 50f);
        SceneryBuilder.Scenery(scene, "crate", Vector3.One).Transform.Position = new Vector3(0.05f, 0f, 0.35f);
        SceneObject bow = BowBuilder.Build(scene, 3);
        bow.Transform.Position = new Vector3(-0.62f, 1.2f, 0.35f);
        bow.Transform.Rotation = Rotation.Euler(0f, 60f, -6f);
        bow.Transform.LocalScale = new Vector3(0.7f);
        // As a child of the bow's arrow point with no offset, the arrow follows the bow's turn.
        // The bow's scale of 0.7 applies to it as well.
        ArrowBuilder.Build(scene.World, bow.Transform.Find("ArrowPoint")).Transform.LocalPosition = Vector3.Zero;
        for (int i = 0; i < 2; i++)
        {
            SceneObject arrow = ArrowBuilder.Build(scene, fletching: i == 0 ? null : Color.FromHex("#3E7CE0"));
            arrow.Transform.Position = new Vector3(0.02f + (i * 0.07f), 0.83f, 0.32f);
            arrow.Transform.Rotation = Rotation.Euler(0f, 75f + (i * 12f), 0f);
        }
        SceneObject whole = AppleBuilder.Build(scene);
        whole.Transform.Position = new Vector3(-0.12f, 0.9f, 0.45f);
        whole.Transform.Rotation = Rotation.Euler(0f, -120f, 0f);
        SceneObject burst = AppleBuilder.Build(scene);
        burst.Transform.Position = new Vector3(0.25f, 0.92f, 0.3f);
        // Shows a burst apple as a frozen moment by switching its named children by hand: fruit
        // and ring off, pieces and score text on. The child names must match those AppleBuilder
        // gives, since the results of Find are used without a check.
        burst.Transform.Find("Fruit")!.Object.SetActive(false);
        burst.Transform.Find("Ring")!.Object.SetActive(false);
        Transform pieces = burst.Transform.Find("Pieces")!;
        pieces.Object.SetActive(true);
        // Scales each piece's offset from the centre, which spreads the pieces without changing
        // their size: 0.05 becomes 0.12.
        foreach (Transform piece in pieces.Children) piece.LocalPosition *= 2.4f;
        Transform text = burst.Transform.Find("ScoreText")!;
        text.Object.SetActive(true);
        text.Object.GetComponent<BillboardText>()!.Text = "+20";
        text.Object.GetComponent<BillboardText>()!.Size = 0.12f;
        text.LocalPosition = new Vector3(0f, 0.2f, 0f);

        // The scope picture on a card, with a red target behind its clear middle.
        SceneObject card = scene.CreateObject("Scope overlay");
        card.Transform.Position = new Vector3(0.62f, 1.4f, 0.4f);
        card.Transform.Rotation = Rotation.Euler(0f, -15f, 0f);
        card.Transform.LocalScale = new Vector3(0.42f);
        card.AddComponent(new MeshRenderer(Mesh.Quad, new Material(new Color(1f, 1f, 1f, 0.995f), ScopeOverlay.Create(256)) { Unlit = true }));
        SceneObject target = scene.CreateObject("Scope target");
        target.Transform.Position = card.Transform.Position + new Vector3(0.02f, 0f, 0.15f);
        target.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.02f);
        target.AddComponent(new MeshRenderer(Mesh.Sphere, ModelCache.Of(scene.World).Material(AppleBuilder.Red)));
    }

    /// <summary>
    /// Five vehicles in two rows, with riders on the van, the cart and the tram. The floor is twice
    /// the default width to hold them.
    /// </summary>
    private static void Vehicles(Scene scene)
    {
        Studio(scene, 80f);
        Camera(scene, new Vector3(9f, 6f, -15f), new Vector3(0f, 1f, 2f), 55f);
        (string Kind, Vector3 At, float Yaw)[] line =
        [
            ("car", new Vector3(-7.5f, 0f, -4f), -30f), ("van", new Vector3(-2.5f, 0f, -4f), -30f), ("cart", new Vector3(3f, 0f, -4f), -30f),
            ("bus", new Vector3(-6f, 0f, 6f), 90f), ("tram", new Vector3(8f, 0f, 6f), 90f),
        ];
        var random = new GameRandom(5);
        foreach (var (kind, at, yaw) in line)
        {
            SceneObject v = VehicleBuilder.Build(scene, kind);
            v.Transform.Position = at;
            v.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
            // The label's height comes from the vehicle's own size, so it clears a tall bus as
            // well as a low cart.
            Label(scene, kind, at + new Vector3(0f, VehicleBuilder.Size(kind).Y + 0.8f, 0f), 0.4f);
            if (kind is "tram" or "cart" or "van")
            {
                // Where the rider stands, in the vehicle's own axes, so it holds whatever the
                // vehicle's yaw.
                Vector3 ride = kind switch { "tram" => new Vector3(0f, 0.4f, 1f), "cart" => new Vector3(0f, 0.8f, -0.3f), _ => new Vector3(0f, 0.9f, -2.2f) };
                // A look is drawn only for vehicles with a rider, so adding one earlier in the
                // line changes the looks of those after it.
                PersonRig rider = PersonBuilder.BuildInto(scene.World.CreateObject("Rider", v.Transform), PersonLook.Random(random));
                rider.Transform.LocalPosition = ride;
                rider.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
                AppleOn(scene, rider, "head");
            }
        }
    }

    /// <summary>
    /// Every scenery kind in rows of seven, on a floor three times the default width.
    /// </summary>
    private static void SceneryKinds(Scene scene)
    {
        Studio(scene, 120f);
        Camera(scene, new Vector3(0f, 16f, -26f), new Vector3(0f, 0f, 8f), 55f);
        string[] kinds = [.. SceneryBuilder.SceneryKinds];
        for (int i = 0; i < kinds.Length; i++)
        {
            // Index 8, for example, gives row 1 and column 1, so x = -14 and z = 4.
            int row = i / 7, column = i % 7;
            var at = new Vector3((column - 3f) * 7f, 0f, (row * 8f) - 4f);
            // The long flat kinds are built at half scale along z, the direction in which the rows
            // follow each other.
            Vector3 scale = kinds[i] is "road" or "rails" or "path" ? new Vector3(1f, 1f, 0.5f) : Vector3.One;
            SceneObject piece = SceneryBuilder.Scenery(scene, kinds[i], scale, variant: i);
            piece.Transform.Position = at;
            piece.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
            Label(scene, kinds[i], at + new Vector3(0f, kinds[i] is "tower" or "pine" ? 8f : 6.5f, 0f), 0.6f);
        }
    }

    /// <summary>
    /// For each wall look, a wide panel with a small block in front, showing the same look at two
    /// sizes.
    /// </summary>
    private static void Walls(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(0f, 3f, -9f), new Vector3(0f, 1.2f, 2f), 55f);
        string[] looks = [.. SceneryBuilder.WallLooks];
        for (int i = 0; i < looks.Length; i++)
        {
            // Centred for five looks. A height of 1.25 is half the panel's 2.5, so it rests on the
            // floor; the block's centre comes to 1.25 - 0.65 = 0.6, half of its 1.2.
            var at = new Vector3((i - 2f) * 3.4f, 1.25f, 2f);
            SceneObject wall = SceneryBuilder.Wall(scene, looks[i], new Vector3(3f, 2.5f, 0.4f));
            wall.Transform.Position = at;
            SceneObject post = SceneryBuilder.Wall(scene, looks[i], new Vector3(0.4f, 1.2f, 1.2f));
            post.Transform.Position = at + new Vector3(0.8f, -0.65f, -1.5f);
            Label(scene, looks[i], at + new Vector3(0f, 1.8f, 0f), 0.35f);
        }
    }

    private static void Spinners(Scene scene)
    {
        Studio(scene, 80f);
        Camera(scene, new Vector3(0f, 5f, -17f), new Vector3(0f, 3.5f, 4f), 55f);
        string[] kinds = [.. SceneryBuilder.SpinnerKinds];
        // Hand-set places, matched by index to the spinner kinds: the list needs an entry for each
        // kind, and reordering the kinds moves them to other places.
        float[] xs = [-9f, -4f, 2.5f, 7f, 10.5f];
        for (int i = 0; i < kinds.Length; i++)
        {
            SceneObject spinner = SceneryBuilder.Spinner(scene, kinds[i]);
            spinner.Transform.Position = new Vector3(xs[i], kinds[i] is "fan" or "weathervane" ? 1.5f : 0f, 4f);
            spinner.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
            // Turns the rotor a little from rest, about z for the windmill and the fan and about y
            // for the others. Each spinner must have a child named Rotor.
            spinner.Transform.Find("Rotor")!.LocalRotation = kinds[i] is "windmill" or "fan" ? Rotation.Euler(0f, 0f, 20f) : Rotation.Euler(0f, 35f, 0f);
            Label(scene, kinds[i], spinner.Transform.Position + new Vector3(0f, kinds[i] == "windmill" ? 12.5f : 4.5f, 0f), 0.5f);
        }
    }

    /// <summary>
    /// One runner, two dogs and two chickens. The index is passed to the builder too, so two
    /// animals of a kind are built with different numbers.
    /// </summary>
    private static void Runners(Scene scene)
    {
        Studio(scene);
        Camera(scene, new Vector3(-3.5f, 1.6f, -3.5f), new Vector3(0f, 0.6f, 1f), 50f);
        string[] kinds = ["runner", "dog", "chicken", "dog", "chicken"];
        for (int i = 0; i < kinds.Length; i++)
        {
            SceneObject runner = SceneryBuilder.Runner(scene, kinds[i], i);
            // Odd indexes stand 1.2 further back, so neighbours overlap less in the slanted view.
            runner.Transform.Position = new Vector3((i - 2f) * 1.1f, 0f, i % 2 * 1.2f);
        }
    }

    /// <summary>
    /// Attaches an apple at the rig's named apple pose, so it follows that point when the person is
    /// moved or animated. The ring is switched off here, unlike in the level views, which leave the
    /// apple as built.
    /// </summary>
    private static void AppleOn(Scene scene, PersonRig rig, string pose)
    {
        SceneObject apple = AppleBuilder.Build(scene.World, rig.ApplePose(pose));
        apple.Transform.LocalPosition = Vector3.Zero;
        apple.Transform.Find("Ring")!.Object.SetActive(false);
    }
}
