using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>The loading scene's content: the game's name, a bow, the progress bar and "LOADING n%".</summary>
public static class LoadingScreen
{
    public static readonly Vector2 BarSize = new(720f, 36f);

    /// <summary>
    /// The title screen's backdrop (orchard green with a darker band and the game's name), shared by the start
    /// scene, where the welcome page opens over it, and the loading screen.
    /// </summary>
    public static void TitleBackdrop(Transform root)
    {
        UiImage sky = UiFactory.CreateImage(root, "Background", new Color(0.18f, 0.3f, 0.17f));
        sky.Rect!.Stretch();
        UiImage band = UiFactory.CreateImage(root, "Band", new Color(0.12f, 0.2f, 0.11f));
        band.Rect!.Stretch(top: 470f);
        PageStyle.Label(root, "Title", "ORCHARD ARCHER", new Vector2(900f, 96f), new Vector2(0f, 210f), 80f, bold: true, color: PageStyle.Gold);
    }

    /// <summary>Builds the loading screen into <paramref name="scene"/> and returns its behaviour.</summary>
    public static Loading Build(Scene scene)
    {
        SceneObject canvasObj = scene.CreateObject("LoadingCanvas");
        canvasObj.AddComponent<UiRect>().Stretch();
        canvasObj.AddComponent(new Canvas { MinimumLayoutSize = Hud.HudStyle.MinimumLayout });
        Transform root = canvasObj.Transform;
        TitleBackdrop(root);
        SceneObject bow = PageStyle.Icon(root, "Bow", BowIcons.For(1), new Vector2(220f, 220f), new Vector2(0f, 30f)).Object;
        bow.AddComponent(new GlideScaleAnimation { loop = true });

        UiImage track = UiFactory.CreateImage(root, "BarTrack", new Color(0.05f, 0.08f, 0.05f, 0.85f));
        track.Rect!.Centre(BarSize + new Vector2(12f, 12f), new Vector2(0f, -160f));
        track.CornerRadius = 24f;
        track.OutlineWidth = 3f;
        track.OutlineColor = PageStyle.PanelEdge;
        UiImage fill = UiFactory.CreateImage(track.Transform, "Fill", new Color(0.95f, 0.72f, 0.2f));
        fill.Rect!.Centre(BarSize);
        fill.CornerRadius = 18f;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        UiText text = PageStyle.Label(root, "Progress", "LOADING 0%", new Vector2(400f, 44f), new Vector2(0f, -215f), 32f, bold: true);
        PageStyle.Label(root, "Hint", "Hit the apples, never the people.", new Vector2(900f, 36f), new Vector2(0f, -290f), 26f);

        return canvasObj.AddComponent(new Loading { fillBar = fill, progressTxt = text });
    }
}
