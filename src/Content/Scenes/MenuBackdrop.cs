/*
 * Builds a small decorated orchard with one person and an apple, and shows it only while the menu
 * page is active. Build creates everything once under a child called View, leaves that child
 * switched off and puts the behaviour on the parent. OnLateFrame then watches the page and acts
 * only on a change: on showing, it moves the whole backdrop to the player rig and applies the
 * orchard's sky and fog before switching View on.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// A small orchard behind the main menu, where no level is switched on yet: it shows in front of the player rig
/// while the menu page is up and goes away with it.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    public GameHud Hud { get; init; } = null!;
    public SceneObject Player { get; init; } = null!;
    public SceneObject View { get; init; } = null!;

    private const string Place = "orchard";

    /// <summary>
    /// The state last given to View. It starts false to match the inactive View that Build leaves;
    /// if the two disagreed, the first change would be missed.
    /// </summary>
    private bool _shown;

    public static MenuBackdrop Build(Scene scene, GameHud hud, SceneObject player)
    {
        SceneObject root = scene.CreateObject("MenuBackdrop");
        SceneObject view = root.CreateChild("View");
        (string Kind, float X, float Z, float Scale)[] items =
        [
            ("path", 0f, 5f, 1f), ("appleTree", -5f, 7f, 1f), ("appleTree", 5.5f, 8f, 1.1f), ("appleTree", -8f, 15f, 1f),
            ("appleTree", 8f, 16f, 0.9f), ("appleTree", -2.5f, 21f, 1.2f), ("appleTree", 3.5f, 23f, 1f), ("fence", 0f, 13f, 1f),
            ("haystack", 10f, 11f, 1f), ("bush", -3.5f, 3f, 1f), ("flowers", 2.5f, 3.5f, 1f),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            var (kind, x, z, scale) = items[i];
            // The path ignores its listed scale and is stretched to twice its length in Z;
            // everything else is scaled evenly.
            Vector3 size = kind == "path" ? new Vector3(1f, 1f, 2f) : new Vector3(scale);
            SceneryFigure.Build(view, new SceneryItem(kind, new Placement(new Vector3(x, 0f, z), 0f), size, null), i);
        }
        EnvironmentBuilder.BuildInto(view.CreateChild("Environment"), Place);
        var ada = new PersonData("Ada", new Placement(new Vector3(0.8f, 0f, 9f), 180f), "idle", false, [new AppleData("head", 20)],
            new OutfitData(Color.FromHex("#3f7fd0"), null, null, null), null, null, null, Vector3.Zero);
        SceneObject person = view.CreateChild("Ada");
        person.Transform.LocalPosition = ada.At.Position;
        person.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        PersonFigure.Parts parts = PersonFigure.Build(person, ada, lookSeed: 7, colliders: false);
        SceneObject apple = view.CreateChild("Apple");
        // Building the figure has already posed it, so the seat is where the apple belongs. Both
        // are under View and keep their places relative to each other when the backdrop moves.
        apple.Transform.Position = parts.AppleSeats[0].Position;
        AppleBuilder.BuildInto(apple);
        view.SetActive(false);
        // The behaviour sits on the root, which stays active, so it still gets frames while View
        // is off.
        return root.AddComponent(new MenuBackdrop { Hud = hud, Player = player, View = view });
    }

    protected override void OnLateFrame()
    {
        bool show = Hud.MenuPage.ActiveInHierarchy;
        if (show == _shown) return;
        _shown = show;
        if (show)
        {
            // The rig stands at an archer's eye; the orchard's ground goes under its feet, facing its way.
            Transform rig = Player.Transform;
            Transform.Position = rig.Position - new Vector3(0f, BodyMetrics.ArcherEyeHeight, 0f);
            // Only the rig's yaw is copied, so a tilted rig does not tilt the ground.
            Transform.Rotation = Rotation.Euler(0f, rig.EulerAngles.Y, 0f);
            // Hiding the backdrop does not undo this; a level puts on its own sky and fog when it
            // is switched on.
            EnvironmentLighting.Apply(World, Place);
        }
        View.SetActive(show);
    }
}
