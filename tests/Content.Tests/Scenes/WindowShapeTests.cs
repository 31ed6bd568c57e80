using Orchard.Content.Autoplay;
using System.Numerics;
using Orchard.Content.Hud;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

/// <summary>
/// The gameplay scene's HUD and every one of its pages at the window shapes a desktop gives, from the smallest window
/// to full HD and portrait: nothing leaves the window, every control of a page can be tapped, the scope's mask covers
/// the whole window and the HUD's panels keep apart. Pages are found, not listed: any full-window object of the two
/// canvases with a backdrop and a button is a page, so a page added later is covered too.
/// </summary>
[Collection(WorldCollection.Name)]
public class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 640, 450 }, // the smallest window the desktop allows
        { 800, 450 },
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 720, 1280 },
    };

    private static (HeadlessGame Game, GameManager Manager, HudControls Controls) Playing(int width, int height) => HudTests.Playing(width, height);

    private static bool Stretched(SceneObject obj) =>
        obj.GetComponent<UiRect>() is { } r && r.AnchorMin == System.Numerics.Vector2.Zero && r.AnchorMax == System.Numerics.Vector2.One && r.Size == System.Numerics.Vector2.Zero;

    /// <summary>A full-window object with a full-window backdrop among its own graphics' objects and a button somewhere under it.</summary>
    private static bool IsPage(SceneObject obj) =>
        Stretched(obj)
        && obj.Transform.Children.Any(c => Stretched(c.Object) && c.Object.GetComponent<UiImage>() != null)
        && obj.GetComponentsInChildren<UiButton>(includeInactive: true).Length > 0;

    private static IEnumerable<SceneObject> Pages(SceneObject root)
    {
        foreach (Transform child in root.Transform.Children)
        {
            if (IsPage(child.Object)) yield return child.Object;
            foreach (SceneObject inner in Pages(child.Object)) yield return inner;
        }
    }

    private static bool Inside(Rect outer, Rect inner, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.YMin >= outer.YMin - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.Object == root) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPageFitsTheWindowAndEachOfItsControlsCanBeTapped(int width, int height)
    {
        var (game, _, controls) = Playing(width, height);
        using (game)
        {
            var window = new Rect(0f, 0f, width, height);
            SceneObject[] roots = [controls.Hud.Object, controls.Hud.PreLc.Transform.Parent!.Object];
            List<SceneObject> pages = roots.SelectMany(Pages).ToList();
            // The menu, the briefing, the continue offer, the store with its pop-up, the settings, both result pages
            // and the gift page at least.
            Assert.True(pages.Count >= 9, $"only {pages.Count} pages found: {string.Join(", ", pages.Select(p => p.Name))}");
            foreach (SceneObject page in pages)
            {
                foreach (SceneObject other in pages) other.SetActive(false);
                for (Transform? t = page.Transform; t != null; t = t.Parent) t.Object.SetActive(true);
                game.Host.StepSeconds(1.5);

                var items = new List<UiDrawItem>();
                game.World.Ui.BuildDrawList(items);
                int seen = 0;
                foreach (UiDrawItem item in items.Where(i => IsUnder(i.Source.Object, page)))
                {
                    seen++;
                    Assert.True(Inside(window, item.Rect.FlipY(height)), $"{page.Name}: {item.Source.Object.Name} at {item.Rect} leaves the {width} × {height} window");
                }
                Assert.True(seen > 1, $"{page.Name} draws nothing");
                foreach (UiButton button in page.GetComponentsInChildren<UiButton>())
                {
                    Rect r = button.GetComponent<UiRect>()!.WindowRect;
                    Assert.True(Inside(window, r), $"{page.Name}: {button.Object.Name} at {r} leaves the window");
                    SceneObject? hit = game.World.Ui.Raycast(r.Center);
                    Assert.True(hit != null && IsUnder(hit, button.Object), $"{page.Name}: a tap on {button.Object.Name} reaches {hit?.Name ?? "nothing"}");
                }
                page.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The bow at rest shows low on the right in every window: a tall window sees less to the sides, and the bow's
    /// wide-window place would be past its right edge. A window of the usual 16:9 or wider keeps that place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheBowAtRestShowsLowOnTheRightOfEveryWindow(int width, int height)
    {
        var (game, _, _) = Playing(width, height);
        using (game)
        {
            SceneObject model = CurrentGunSwitch._instance!.currentGun!.Transform.Find("BowModel")!.Object;
            Camera camera = Camera.Main(game.World)!;
            Vector3 onScreen = camera.WorldToScreenPoint(model.Transform.Position);
            Assert.True(onScreen.Z > 0f);
            Assert.InRange(onScreen.X, width * 0.6f, width * 0.9f);
            Assert.InRange(onScreen.Y, height * 0.15f, height * 0.35f);
            if (width * 9 >= height * 16) Assert.Equal(PlayerRig.BowInView, model.Transform.LocalPosition);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheScopesMaskCoversTheWholeWindow(int width, int height)
    {
        var (game, _, controls) = Playing(width, height);
        using (game)
        {
            controls.Hud.ShowZoomImg();
            game.Host.Step();
            var items = new List<UiDrawItem>();
            game.World.Ui.BuildDrawList(items);
            List<Rect> mask = items.Where(i => IsUnder(i.Source.Object, controls.Hud.zoomImg.Object) && (i.Picture != null || i.Color.A > 0.99f)).Select(i => i.Rect).ToList();
            // Every point of a grid over the window lies under the lens or a black side.
            for (int gx = 0; gx <= 20; gx++)
            {
                for (int gy = 0; gy <= 20; gy++)
                {
                    var p = new System.Numerics.Vector2(Math.Min(width - 0.5f, gx * width / 20f), Math.Min(height - 0.5f, gy * height / 20f));
                    Assert.True(mask.Any(r => r.Contains(p)), $"{p} is not covered by the scope");
                }
            }
            UiDrawItem lens = items.Single(i => i.Source.Object.Name == "Lens");
            Assert.Equal(Math.Min(width, height), lens.Rect.Width, 1);
            Assert.Equal(lens.Rect.Width, lens.Rect.Height, 1);
        }
    }

    /// <summary>
    /// During play, drawing, with the hint up: the HUD's panels (everything the HUD canvas shows outside its pages and
    /// full-window layers) keep apart; a label may only sit on a panel it lies inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheHudsPanelsNeverOverlap(int width, int height)
    {
        var (game, manager, controls) = Playing(width, height);
        using (game)
        {
            manager._hud.tapToAimTxt.SetActive(true);
            manager._hud.ShowShootingHUD();
            game.Host.Step();
            var window = new Rect(0f, 0f, width, height);
            var panels = new List<(string Name, Rect Rect, bool Label)>();
            void Collect(SceneObject parent)
            {
                foreach (Transform child in parent.Transform.Children)
                {
                    SceneObject obj = child.Object;
                    if (!obj.ActiveInHierarchy || IsPage(obj)) continue;
                    if (Stretched(obj))
                    {
                        if (obj.GetComponent<UiGraphic>() == null) Collect(obj);
                        continue;
                    }
                    UiGraphic? g = obj.GetComponent<UiGraphic>();
                    if (g == null || !g.IsActiveAndEnabled || (g is UiText t && string.IsNullOrEmpty(t.Text))) continue;
                    panels.Add((obj.Name, obj.GetComponent<UiRect>()!.WindowRect, g is UiText));
                }
            }
            Collect(controls.Hud.Object);
            Assert.Contains(panels, p => p.Name == "ShootImg");
            Assert.Contains(panels, p => p.Name == "Counters");
            Assert.Contains(panels, p => p.Name == "Cancel");
            foreach (var p in panels) Assert.True(Inside(window, p.Rect), $"{p.Name} at {p.Rect} leaves the window");
            for (int i = 0; i < panels.Count; i++)
            {
                for (int j = i + 1; j < panels.Count; j++)
                {
                    var (a, b) = (panels[i], panels[j]);
                    if (!a.Rect.Overlaps(b.Rect)) continue;
                    bool labelOnPanel = (a.Label && !b.Label && Inside(b.Rect, a.Rect)) || (b.Label && !a.Label && Inside(a.Rect, b.Rect));
                    Assert.True(labelOnPanel, $"{a.Name} {a.Rect} and {b.Name} {b.Rect} overlap at {width} × {height}");
                }
            }
        }
    }
}
