/*
 * Builds the promotion and exit screens in code and wires their buttons to the components that run
 * them. AddTo is the way in: it makes the web pages and their controller, the more-games tile, the
 * menu page and the exit prompt, and adds the reader once they exist. Some buttons call methods on
 * a component made beside them, while others look up a static instance at the moment of the tap
 * and do nothing if there is none. Two small behaviours at the end keep a rectangle docked and a
 * button's visibility current, frame by frame.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Pages;

/// <summary>
/// The remote configuration's objects of the start scene: the reader beside the ad manager, and the pages it
/// feeds, each on a canvas of its own that lives for the whole run: the more-games tile of the level-complete
/// screen, the menu cross-promotion page, the more-games and exit pages, and the exit prompt on top.
/// </summary>
public static class ConfigPages
{
    /// <summary>
    /// A higher sort order draws on top, so the order 30, 40, 45, 55 must be kept if one of these
    /// changes.
    /// </summary>
    public const int MoreGamesTileSort = 30;
    public const int MenuAdSort = 40;
    public const int WebPagesSort = 45;
    /// <summary>
    /// Above every page of the framework (its pop-ups sort at 50, the welcome page among them: the back key on that
    /// page opens the prompt, which must not open unseen under it), below the loading overlay.
    /// </summary>
    public const int ExitSort = 55;

    /// <summary>The page tiles: two rows of two.</summary>
    public const int PageTiles = 4;

    /// <summary>The configuration folder's addresses on the ad manager, from the deployment settings.</summary>
    public static void Configure(AdManager ad, DeploymentSettings deployment)
    {
        ad.Game_Category = deployment.GameCategory;
        ad.AllCommonUrl = deployment.AllCommonUrl;
        ad.MenuAdUrl = deployment.MenuAdUrl;
        // The two names differ here: the setting ShareLink fills ShareUrl.
        ad.ShareUrl = deployment.ShareLink;
    }

    /// <summary>Adds the reader and the web-view controller to <paramref name="framework"/> (the ad manager's object) and builds the pages.</summary>
    public static void AddTo(SceneObject framework)
    {
        ArgumentNullException.ThrowIfNull(framework);
        // An object that belongs to no scene gets its pages made in the world's active scene
        // instead.
        Scene scene = framework.Scene ?? framework.World.Scenes.ActiveScene;
        // The controller goes on the framework's object, not on the canvas it drives, and is
        // attached only after its views and tile lists are filled.
        framework.AddComponent(BuildWebPages(scene));
        BuildMoreGamesTile(scene);
        BuildMenuAdPage(scene);
        BuildExitPrompt(scene);
        // Added last, so the pages it feeds are already built when it starts.
        framework.AddComponent<XMLReader>();
    }

    private static SceneObject CanvasRoot(Scene scene, string name, int sortOrder)
    {
        SceneObject root = scene.CreateObject(name);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        // Without this the canvas would go with its scene at the next load, while the components
        // hold on to its objects.
        scene.World.KeepAcrossLoads(root);
        return root;
    }

    private static void BuildMoreGamesTile(Scene scene)
    {
        SceneObject root = CanvasRoot(scene, "LCMoreGames", MoreGamesTileSort);
        UiImage panel = UiFactory.CreateImage(root.Transform, "Panel", new Color(0.1f, 0.14f, 0.09f, 0.85f));
        panel.CornerRadius = 16f;
        panel.OutlineWidth = 3f;
        panel.OutlineColor = PageStyle.PanelEdge;
        // The margin is measured from the docking point: 12 in from the right edge in a wide
        // window, 30 up from the bottom in a tall one, where the tile is also larger.
        panel.Object.AddComponent(new AspectDock { Wide = (UiAlignment.MiddleRight, new Vector2(256f, 168f), new Vector2(12f, 0f)), Tall = (UiAlignment.BottomCenter, new Vector2(376f, 226f), new Vector2(0f, 30f)) });
        PageStyle.Label(panel.Transform, "Caption", "MORE GAMES", new Vector2(240f, 30f), Vector2.Zero, 22f, bold: true, color: PageStyle.Gold)
            .Rect!.AnchorTo(UiAlignment.TopCenter, new Vector2(240f, 30f), new Vector2(0f, 4f));
        var list = new LCMoreGames { Panel = panel.Object };
        for (int i = 0; i < XMLReader.MaxMoreGames; i++)
        {
            UiButton tile = UiFactory.CreateButton(panel.Transform, "Tile" + i, Color.White);
            // The tiles share one area and lie on top of each other, not in a grid. The inset of
            // 36 leaves room for the caption, which takes 4 + 30 = 34 at the top.
            tile.TargetImage!.Rect!.Stretch(8f, 8f, 8f, 36f);
            tile.TargetImage.PreserveAspect = true;
            // A for loop has one variable for all its rounds, so a handler capturing i would see
            // its final value, MaxMoreGames, whichever tile was tapped.
            int index = i;
            tile.OnClick += () => LCMoreGames.instance?.MGBtnClick(index);
            list.MGList.Add(tile.Object);
        }
        // Attached after the loop, so the component starts with its full list of tiles.
        root.AddComponent(list);
    }

    private static void BuildMenuAdPage(Scene scene)
    {
        SceneObject root = CanvasRoot(scene, "MenuAdPage", MenuAdSort);
        UiRect page = UiFactory.CreateRect(root.Transform, "Page").Stretch();
        UiFactory.CreateImage(page.Transform, "Backdrop", new Color(0.02f, 0.03f, 0.05f, 0.94f)).Rect!.Stretch();
        UiButton picture = UiFactory.CreateButton(page.Transform, "Picture", Color.White);
        picture.TargetImage!.Rect!.Stretch(24f, 24f, 24f, 24f);
        picture.TargetImage.PreserveAspect = true;
        UiButton close = PageStyle.Button(page.Transform, "Close", PageStyle.Red, "X", new Vector2(72f, 72f), Vector2.Zero, 36f);
        // Replaces the centred placement given by the button helper, so the button stays in the
        // corner at any window size.
        close.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new Vector2(72f, 72f), new Vector2(28f, 28f));
        // Half of the 72 side, which makes the button round.
        close.TargetImage.CornerRadius = 36f;
        // The component sits on the root and is handed the child page, so switching the page off
        // leaves the component itself active.
        MenuAdPage menu = root.AddComponent(new MenuAdPage { Page = page.Object, MenuAdImg = picture.TargetImage, CloseBtn = close.Object });
        picture.OnClick += menu.MenuAdClick;
        close.OnClick += menu.Close;
    }

    /// <summary>
    /// Both views hang under one canvas and are driven by one controller, which is returned
    /// unattached for AddTo to place.
    /// </summary>
    private static WebViewController BuildWebPages(Scene scene)
    {
        SceneObject root = CanvasRoot(scene, "WebPages", WebPagesSort);
        var web = new WebViewController();
        (web.MoreGamesView, web.MoreGamesTiles) = WebPage(root, "MoreGamesView", "MORE GAMES", exit: false);
        (web.ExitView, web.ExitTiles) = WebPage(root, "ExitView", "BEFORE YOU GO", exit: true);
        return web;
    }

    private static (SceneObject, List<UiImage>) WebPage(SceneObject root, string name, string title, bool exit)
    {
        UiRect view = UiFactory.CreateRect(root.Transform, name).Stretch();
        PageStyle.Dim(view.Transform);
        UiImage panel = PageStyle.Panel(view.Transform, "Panel", new Vector2(680f, 540f));
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", title, new Vector2(520f, 56f), new Vector2(0f, 226f), 40f, bold: true, color: PageStyle.Gold);
        UiButton close = PageStyle.Button(p, "Close", PageStyle.Red, "X", new Vector2(60f, 60f), new Vector2(300f, 226f), 32f);
        close.OnClick += () => WebViewController.instance?.PageBack();
        var tiles = new List<UiImage>();
        for (int i = 0; i < PageTiles; i++)
        {
            // Tiles 0 to 3 land at (−160, 100), (160, 100), (−160, −62) and (160, −62), leaving
            // gaps of 20 across and 12 down. Only two rows exist: with a larger PageTiles, tile 4
            // would cover tile 2.
            var at = new Vector2(i % 2 == 0 ? -160f : 160f, i < 2 ? 100f : -62f);
            UiButton tile = UiFactory.CreateButton(p, "Tile" + i, Color.White);
            tile.TargetImage!.Rect!.Centre(new Vector2(300f, 150f), at);
            tile.TargetImage.PreserveAspect = true;
            // Copied for the closure; capturing i would send 4 from all four tiles.
            int index = i;
            tile.OnClick += () => WebViewController.instance?.PageTileClick(index);
            tiles.Add(tile.TargetImage);
        }
        if (exit)
        {
            UiButton back = PageStyle.Button(p, "Back", PageStyle.Green, "BACK TO GAME", new Vector2(260f, 70f), new Vector2(-150f, -210f), 26f);
            UiButton quit = PageStyle.Button(p, "Quit", PageStyle.Red, "QUIT", new Vector2(260f, 70f), new Vector2(150f, -210f), 26f);
            back.OnClick += () => WebViewController.instance?.PageBack();
            quit.OnClick += () => WebViewController.instance?.PageQuit();
        }
        else
        {
            PageStyle.Label(p, "Hint", "Tap a game to see it in the store", new Vector2(560f, 40f), new Vector2(0f, -210f), 24f);
        }
        // Views start hidden, so neither covers the game until it is opened.
        view.Object.SetActive(false);
        return (view.Object, tiles);
    }

    private static void BuildExitPrompt(Scene scene)
    {
        SceneObject root = CanvasRoot(scene, "ExitPopUp", ExitSort);
        UiRect panel = UiFactory.CreateRect(root.Transform, "ExitInNoNet").Stretch();
        PageStyle.Dim(panel.Transform);
        UiImage body = PageStyle.Panel(panel.Transform, "PopUp", new Vector2(600f, 360f));
        Transform p = body.Transform;
        PageStyle.Label(p, "Title", "LEAVING ALREADY?", new Vector2(520f, 60f), new Vector2(0f, 120f), 42f, bold: true, color: PageStyle.Gold);
        PageStyle.Label(p, "Text", "Do you want to quit Orchard Archer?", new Vector2(540f, 44f), new Vector2(0f, 40f), 28f);
        UiButton yes = PageStyle.Button(p, "YesBtn", PageStyle.Red, "YES", new Vector2(200f, 76f), new Vector2(-120f, -60f), 32f);
        UiButton no = PageStyle.Button(p, "NoBtn", PageStyle.Green, "NO", new Vector2(200f, 76f), new Vector2(120f, -60f), 32f);
        UiButton games = PageStyle.Button(p, "OurGames", PageStyle.Blue, "OUR OTHER GAMES", new Vector2(300f, 52f), new Vector2(0f, -145f), 22f);
        // Sits on the pop-up's body and not on the button it switches, so the check does not
        // depend on that button being active. With no controller the button stays hidden.
        body.Object.AddComponent(new ShownWhen { Target = games.Object, Condition = () => WebViewController.instance?.HasExitPage ?? false });
        ExitPopUp exit = root.AddComponent(new ExitPopUp { ExitInNoNet = panel.Object, PopUp = body.Object, YesBtn = yes.Object, NoBtn = no.Object });
        yes.OnClick += exit.YesClick;
        no.OnClick += exit.NoClick;
        games.OnClick += () =>
        {
            // The prompt is dismissed first because it sorts above the web pages and would cover
            // one opened under it.
            exit.NoClick();
            WebViewController.instance?.BackPressedAction();
        };
    }
}

/// <summary>Places its rectangle one way in a wide window and another in a tall one.</summary>
internal sealed class AspectDock : Behaviour
{
    public (UiAlignment Point, Vector2 Size, Vector2 Margin) Wide;
    public (UiAlignment Point, Vector2 Size, Vector2 Margin) Tall;
    /// <summary>
    /// The layout applied last; null means none since activation.
    /// </summary>
    private bool? _wide;

    /// <summary>
    /// Forgetting the last layout makes the next frame place the rectangle again, even if the
    /// window has not changed shape.
    /// </summary>
    protected override void OnActivate() => _wide = null;

    protected override void OnFrame()
    {
        // A square window counts as wide: 600 × 600 uses Wide, 600 × 800 uses Tall.
        bool wide = World.Screen.Width >= World.Screen.Height;
        // Null equals neither true nor false, so the first frame after activation gets past this;
        // later ones only when the shape flips.
        if (_wide == wide) return;
        _wide = wide;
        var (point, size, margin) = wide ? Wide : Tall;
        Object.GetComponent<UiRect>()?.AnchorTo(point, size, margin);
    }
}

/// <summary>Keeps <see cref="Target"/> switched on only while a condition holds, checked every frame.</summary>
internal sealed class ShownWhen : Behaviour
{
    public SceneObject? Target;
    public Func<bool> Condition = static () => true;

    /// <summary>
    /// Applied at once, so the target does not show a stale state until the first frame.
    /// </summary>
    protected override void OnActivate() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        // Runs every frame, even with no target, so the condition should be cheap and free of side
        // effects.
        bool shown = Condition();
        // Switches only on a difference, but it also overrules other code: a target switched by
        // hand is put back on the next frame.
        if (Target != null && Target.ActiveSelf != shown) Target.SetActive(shown);
    }
}
