/*
 * Checks that overlay pages sit above the game and take its input while they are up. The tests
 * open Page instances through the world's Overlays on a UiFixture, then send taps, touches and the
 * back key and step the host. Page counts what reaches the overlay and GamePage what reaches the
 * game underneath, so each test can compare the two sides. The remaining tests cover scene loads,
 * window shapes, suspension and turning the window.
 */
using System.Numerics;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class OverlayLayerTests
{
    private sealed class Page : OverlayPage
    {
        public Page(string name, bool pauses = true, bool input = true)
            : base(name)
        {
            PausesGame = pauses;
            TakesInput = input;
        }

        public int Backs, Clicks, Layouts;
        /// <summary>
        /// Gets one entry per Layout call, so it shows both how often the page was laid out and in
        /// which shape.
        /// </summary>
        public readonly List<bool> Shapes = new();

        public bool ClosesOnBack { get; init; } = true;

        protected internal override void Build()
        {
            // The shade is stretched over the whole backdrop, which puts it above the game's
            // button and lets a test measure the area covered.
            UiFactory.CreateImage(Backdrop!.Transform, "Shade", new Color(0, 0, 0, 0.8f)).Rect!.Stretch();
            UiButton ok = UiFactory.CreateButton(Root!.Transform, "Ok", Color.White, "OK");
            ok.GetComponent<UiRect>()!.Centre(new Vector2(200, 80));
            ok.OnClick += () => Clicks++;
        }

        protected internal override void Layout()
        {
            Layouts++;
            Shapes.Add(IsPortrait);
        }

        /// <summary>
        /// Counts before it decides whether to close, so a page with ClosesOnBack off still shows
        /// that it received the key.
        /// </summary>
        protected internal override void Back()
        {
            Backs++;
            if (ClosesOnBack) Close();
        }
    }

    /// <summary>A game page that counts its button's clicks and the back key it sees.</summary>
    private sealed class GamePage : Behaviour
    {
        public int Backs, Touches;
        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Back)) Backs++;
            // Adds up touches frame by frame: one finger held for three frames counts 3, and 0
            // means that no frame saw a touch.
            Touches += Input.TouchCount;
        }
    }

    /// <summary>
    /// Builds a game with one button under the spot where Page centres its own, and a GamePage on
    /// the same canvas. The caller has to dispose the returned fixture.
    /// </summary>
    private static (UiFixture Ui, UiButton GameButton, GamePage Game) GameUnder()
    {
        var ui = new UiFixture();
        UiButton button = ui.Button("Play", new Vector2(540, 310), new Vector2(200, 100));
        GamePage game = ui.Canvas.Object.AddComponent<GamePage>();
        return (ui, button, game);
    }

    [Fact]
    public void WhileUpOnlyTheOverlayTakesTouchesAndItsControlsAreFoundByPath()
    {
        var (ui, gameButton, game) = GameUnder();
        using var _ = ui;
        int gameClicks = 0;
        gameButton.OnClick += () => gameClicks++;
        var page = new Page("AdOverlay");
        ui.World.Overlays.Open(page);

        // The game's button sits right under the overlay's; a tap there reaches only the overlay.
        Assert.True(ui.Host.TapControl("AdOverlay/Page/Ok"));
        Assert.Equal(1, page.Clicks);
        Assert.False(ui.Host.TapControl("Canvas/Play")); // covered by the overlay's backdrop
        Assert.Equal(0, gameClicks);
        Assert.Null(ui.World.Ui.FindByPath("AdOverlay/Page/Missing"));

        // Closing takes the page's controls out of the path lookup and uncovers the game's button,
        // with no step in between.
        page.Close();
        Assert.Null(ui.World.Ui.FindByPath("AdOverlay/Page/Ok"));
        Assert.True(ui.Host.TapControl("Canvas/Play"));
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void TheBackKeyGoesToTheTopmostOverlayFirstAndToThePagesOnlyWhenNoneIsUp()
    {
        var (ui, _, game) = GameUnder();
        using var __ = ui;
        var lower = new Page("Lower");
        var upper = new Page("Upper") { ClosesOnBack = false };
        var toast = new Page("Toast", pauses: false, input: false);
        ui.World.Overlays.Open(lower);
        ui.World.Overlays.Open(upper);
        ui.World.Overlays.Open(toast);

        ui.Host.PressKey(Key.Back);
        // The toast is on top but takes no input, so the key passes it by. Upper receives it and
        // stays open, and Lower still gets nothing.
        Assert.Equal((0, 1, 0), (lower.Backs, upper.Backs, toast.Backs));
        upper.Close();
        ui.Host.PressKey(Key.Back); // closes the lower page; the game, resumed in the same frame, does not see it
        Assert.Equal(1, lower.Backs);
        Assert.False(lower.IsOpen);
        Assert.Equal(0, game.Backs);
        Assert.False(ui.World.Pause.IsPaused); // the toast does not pause
        // Only the toast is left now, and it lets the key through to the game.
        ui.Host.PressKey(Key.Back);
        Assert.Equal(1, game.Backs);
        Assert.Equal(0, toast.Backs);
    }

    [Fact]
    public void TheTouchThatClosesAnOverlayNeverReachesTheGame()
    {
        var (ui, _, game) = GameUnder();
        using var __ = ui;
        var page = new Page("Ad");
        ui.World.Overlays.Open(page);
        UiButton ok = ui.World.Ui.FindByPath("Ad/Page/Ok")!.GetComponent<UiButton>()!;
        // The page closes from inside its own button's click, so the rest of that touch plays out
        // with the overlay already gone.
        ok.OnClick += page.Close;
        Vector2 at = ui.World.Ui.TapPoint(ok.Object)!.Value;
        ui.Host.TouchDown(at);
        ui.Host.Step();
        ui.Host.TouchUp(at);
        ui.Host.Step();
        // Two further frames give a leftover of the touch the chance to show up in the game's
        // count.
        ui.Host.StepFrames(2);
        Assert.False(page.IsOpen);
        Assert.Equal(0, game.Touches);
    }

    [Fact]
    public void AnOverlayStaysOverSceneLoadsAboveEveryCanvasOfTheGame()
    {
        var ui = new UiFixture();
        using var _ = ui;
        ui.World.Scenes.Register("A", s => { });
        // Scene B brings its own canvas after the toast was opened; the toast's canvas must still
        // come last in Canvases.
        ui.World.Scenes.Register("B", s => UiFactory.CreateCanvas(ui.World, "Hud", 5000));
        var toast = new Page("Toast", pauses: false, input: false);
        ui.World.Overlays.Open(toast);
        ui.World.Scenes.Load("A");
        ui.Host.Step();
        ui.World.Scenes.Load("B");
        ui.Host.Step();
        Assert.True(toast.IsOpen);
        Assert.NotNull(ui.World.Ui.FindByPath("Toast/Page/Ok"));
        Assert.Same(toast.Canvas, ui.World.Ui.Canvases[^1]);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 450, false)]
    [InlineData(800, 600, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(720, 1280, true)]
    [InlineData(600, 1300, true)]
    public void ThePageBoxFitsEveryWindowShapeWhole(int width, int height, bool portrait)
    {
        var ui = new UiFixture(width, height);
        using var _ = ui;
        var page = new Page("Ad");
        ui.World.Overlays.Open(page);
        ui.Host.Step();
        Assert.Equal(portrait, page.IsPortrait);
        Rect box = page.Root!.WindowRect;
        // Half a pixel of slack absorbs rounding in the scaled box.
        const float slack = 0.5f;
        Assert.True(box.XMin >= -slack && box.YMin >= -slack && box.XMax <= width + slack && box.YMax <= height + slack, $"{box} outside {width}x{height}");
        // Fitted: it touches the window on one axis at least.
        Assert.True(Math.Abs(box.Width - width) < 1f || Math.Abs(box.Height - height) < 1f, $"{box} does not fill {width}x{height} on either axis");
        Rect backdrop = ui.World.Ui.FindByPath("Ad/Backdrop/Shade")!.GetComponent<UiRect>()!.WindowRect;
        // The backdrop, unlike the page box, is not fitted: it must match the window on both axes,
        // leaving no uncovered strip.
        Assert.Equal(new Vector2(width, height), new Vector2(backdrop.Width, backdrop.Height));
    }

    [Fact]
    public void ASuspendedLayerStandsStillAndHearsNoKeys()
    {
        var ui = new UiFixture();
        using var _ = ui;
        var page = new Page("Ad");
        ui.World.Overlays.Open(page);
        ui.Host.StepFrames(30);
        double shown = page.OpenSeconds;
        ui.World.Overlays.IsSuspended = true;
        ui.Host.StepFrames(120);
        ui.Host.PressKey(Key.Back);
        // The 120 suspended frames must add nothing, so 30 frames before and 30 after give exactly
        // twice the first reading.
        Assert.Equal(shown, page.OpenSeconds);
        Assert.Equal(0, page.Backs);
        ui.World.Overlays.IsSuspended = false;
        ui.Host.StepFrames(30);
        Assert.Equal(shown * 2, page.OpenSeconds, 6);
    }

    [Fact]
    public void TurningTheWindowLaysThePageOutAgain()
    {
        var ui = new UiFixture(1280, 720);
        using var _ = ui;
        var page = new Page("Ad");
        ui.World.Overlays.Open(page);
        ui.Host.Step();
        ui.World.Screen.Width = 720;
        ui.World.Screen.Height = 1280;
        ui.Host.Step();
        ui.Host.Step();
        // Three frames ran but only two layouts are expected, one per shape, so a page that was
        // laid out anew each frame would fail here.
        Assert.Equal(new[] { false, true }, page.Shapes);
    }
}
