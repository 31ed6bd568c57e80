using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Orchard.Engine.UI;

namespace Orchard.Content;

/// <summary>The game's scenes, registered in build order. The desktop calls this once, before the first frame.</summary>
public static class ContentRoot
{
    public static void RegisterScenes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register("Title", BuildTitle);
    }

    /// <summary>A title screen over a small orchard: sky, ground, trees and a person with an apple, lit by the sun.</summary>
    private static void BuildTitle(Scene scene)
    {
        World world = scene.World;
        RenderSettings look = RenderScene.Of(world).Settings;
        look.Fog = true;
        look.FogMode = FogMode.Linear;
        look.FogStart = 25f;
        look.FogEnd = 140f;
        look.FogColor = new Color(0.78f, 0.86f, 0.93f);
        look.SkyHorizon = look.FogColor;

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 1.7f, -7f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.4f, 4f));
        cameraObject.AddComponent(new Camera { FieldOfView = 55f });

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(45f, -35f, 0f);
        sun.AddComponent<Light>();

        var grass = new Material(new Color(0.36f, 0.62f, 0.27f));
        var bark = new Material(new Color(0.45f, 0.3f, 0.18f));
        var leaves = new Material(new Color(0.22f, 0.5f, 0.2f));
        var apple = new Material(new Color(0.85f, 0.1f, 0.08f));
        var wood = new Material(new Color(0.7f, 0.52f, 0.3f));

        Part(scene, "Ground", Mesh.Plane, grass, Vector3.Zero, new Vector3(20f, 1f, 20f), isStatic: true);
        (float X, float Z)[] trees = [(-6f, 6f), (5f, 9f), (-3f, 16f), (9f, 20f), (-11f, 24f), (2f, 30f), (13f, 12f), (-14f, 12f)];
        foreach (var (x, z) in trees)
        {
            Part(scene, "Trunk", Mesh.Cylinder, bark, new Vector3(x, 1f, z), new Vector3(0.35f, 1f, 0.35f), isStatic: true);
            Part(scene, "Crown", Mesh.Sphere, leaves, new Vector3(x, 2.8f, z), new Vector3(2.6f, 2.2f, 2.6f), isStatic: true);
            Part(scene, "Apple", Mesh.Sphere, apple, new Vector3(x + 0.9f, 2.4f, z - 0.9f), new Vector3(0.22f), isStatic: true);
        }
        Part(scene, "Crate", Mesh.Box, wood, new Vector3(-2.2f, 0.4f, 2f), new Vector3(0.8f), isStatic: true);
        Part(scene, "Crate", Mesh.Box, wood, new Vector3(-1.5f, 0.35f, 2.6f), new Vector3(0.7f), isStatic: true).Transform.Rotation = Rotation.Euler(0f, 25f, 0f);

        // A person with an apple on the head, the game's target.
        var shirt = new Material(new Color(0.2f, 0.35f, 0.75f));
        var skin = new Material(new Color(0.93f, 0.75f, 0.6f));
        Part(scene, "Body", Mesh.Capsule, shirt, new Vector3(1.6f, 0.9f, 4f), new Vector3(0.5f, 0.45f, 0.35f), isStatic: false);
        Part(scene, "Head", Mesh.Sphere, skin, new Vector3(1.6f, 1.65f, 4f), new Vector3(0.26f), isStatic: false);
        SceneObject target = Part(scene, "Target apple", Mesh.Sphere, apple, new Vector3(1.6f, 1.88f, 4f), new Vector3(0.2f), isStatic: false);
        Part(scene, "Stalk", Mesh.Cone, bark, new Vector3(0f, 0.55f, 0f), new Vector3(0.2f, 0.5f, 0.2f), isStatic: false, parent: target.Transform);

        SceneObject reward = scene.CreateObject("Reward text");
        reward.Transform.Position = new Vector3(1.6f, 2.35f, 4f);
        reward.AddComponent(new BillboardText { Text = "+10", Size = 0.3f, Color = new Color(1f, 0.85f, 0.2f) });

        BuildTitleCanvas(scene);
    }

    private static SceneObject Part(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool isStatic, Transform? parent = null)
    {
        SceneObject obj = parent == null ? scene.CreateObject(name) : scene.World.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new MeshRenderer(mesh, material) { IsStatic = isStatic });
        return obj;
    }

    private static void BuildTitleCanvas(Scene scene)
    {
        // Made in the scene being built (the factory's canvas goes to the active scene, which this load replaces).
        SceneObject canvasObject = scene.CreateObject("Title canvas");
        canvasObject.AddComponent<UiRect>().Stretch();
        canvasObject.AddComponent<Canvas>();
        Transform root = canvasObject.Transform;

        UiImage panel = UiFactory.CreateImage(root, "Title panel", new Color(0.05f, 0.1f, 0.05f, 0.55f));
        panel.Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(760f, 170f), new Vector2(0f, 40f));
        panel.CornerRadius = 28f;
        panel.OutlineWidth = 3f;
        panel.OutlineColor = new Color(1f, 0.85f, 0.3f, 0.9f);

        UiText title = UiFactory.CreateText(panel.Transform, "Title", "Orchard Archer", 84f);
        title.Rect!.Stretch(0f, 40f, 0f, 0f);
        title.Bold = true;
        title.Color = new Color(1f, 0.92f, 0.55f);
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.25f, 0.12f, 0.02f);
        title.ShadowOffset = new Vector2(4f, 4f);

        UiText subtitle = UiFactory.CreateText(panel.Transform, "Subtitle", "Shoot the apple, spare the head", 28f);
        subtitle.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(700f, 40f), new Vector2(0f, 14f));
        subtitle.Color = Color.White;

        UiImage barBack = UiFactory.CreateImage(root, "Bar back", new Color(0f, 0f, 0f, 0.5f));
        barBack.Rect!.AnchorTo(UiAlignment.BottomCenter, new Vector2(520f, 28f), new Vector2(0f, 60f));
        barBack.CornerRadius = 14f;
        UiImage bar = UiFactory.CreateImage(barBack.Transform, "Bar", new Color(0.95f, 0.75f, 0.2f));
        bar.Rect!.Stretch(4f, 4f, 4f, 4f);
        bar.CornerRadius = 10f;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0.7f;

        UiImage dial = UiFactory.CreateImage(root, "Dial", new Color(1f, 1f, 1f, 0.85f));
        dial.Rect!.AnchorTo(UiAlignment.BottomRight, new Vector2(90f, 90f), new Vector2(40f, 40f));
        dial.CornerRadius = 45f;
        dial.FillMethod = UiFillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.FillAmount = 0.62f;
    }
}
