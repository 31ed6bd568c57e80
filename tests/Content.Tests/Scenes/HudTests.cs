/*
 * Plays level 5 in a headless game and checks what the player steers and sees: aiming and shooting
 * by keys, the draw gauge, the aim point, and the layout of the HUD at several window shapes.
 * Playing takes a new game past the menu and briefing and returns it with its manager and
 * controls; the test that receives it disposes of it. StepHolding then advances the game frame by
 * frame with a chosen set of keys down. Results are read from the live components and, where
 * painting matters, from the UI draw list.
 */
using System.Numerics;
using Orchard.Content.Autoplay;
using Orchard.Content.Hud;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Engine.Shortcuts;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

/// <summary>
/// The game is reached through static instances such as GameManager._instance, which two tests
/// running at once would share, so the class joins the collection that is kept from running in
/// parallel.
/// </summary>
[Collection(WorldCollection.Name)]
public class HudTests
{
    /// <summary>Opens level 5 straight into play, the briefing closed.</summary>
    internal static (HeadlessGame Game, GameManager Manager, HudControls Controls) Playing(int width = 1280, int height = 720)
    {
        var game = new HeadlessGame();
        // The size is set before the scene opens, so the HUD is laid out for it from the start.
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.Open(level: 5);
        GameManager manager = GameManager._instance!;
        // Does by direct calls what the play button and the briefing's close button lead to: the
        // menu goes, the level starts, and the briefing is closed 0.3 seconds later. The last step
        // lets that closing take effect before a test looks.
        manager._hud.HideMenu();
        manager.StartGame();
        game.Host.StepSeconds(0.3);
        manager.HideTask();
        game.Host.Step();
        return (game, manager, game.World.FindObjectOfType<HudControls>()!);
    }

    /// <summary>
    /// The key state is handed to the shortcut driver before each step, so that frame acts on it.
    /// With no keys given, Contains is false for each key, which is how the tests let go.
    /// </summary>
    private static void StepHolding(HeadlessGame game, int frames, params Key[] keys)
    {
        for (int i = 0; i < frames; i++)
        {
            ShortcutDriver.Of(game.World).Update(k => keys.Contains(k));
            game.Host.Step();
        }
    }

    [Fact]
    public void TheArrowKeysAimAndTheSpaceKeyDrawsAndShoots()
    {
        var (game, manager, _) = Playing();
        using (game)
        {
            RotationController look = manager.player.GetComponentInChildren<RotationController>()!;
            StepHolding(game, 20, Key.Right, Key.Up);
            // Thirty frames with nothing held let the view settle before its angles are read.
            // Right must raise the yaw and up the pitch.
            StepHolding(game, 30);
            Assert.True(look.rotationX > 1f, $"yaw {look.rotationX}");
            Assert.True(look.rotationY > 1f, $"pitch {look.rotationY}");

            Gun gun = CurrentGunSwitch._instance!._gunInstance!;
            // Holding draws the bow and letting go shoots: after 40 frames the gun is ready, and
            // the arrow exists only after the two frames without the key.
            StepHolding(game, 40, Key.Space);
            Assert.True(gun.canShoot);
            StepHolding(game, 2);
            Bullet arrow = Assert.Single(game.World.FindObjectsOfType<Bullet>());
            Assert.Equal("5", manager._hud.arrowCountTxt.Text);

            // The arrow template: a thin fast body on layer 8, spinning, its trail waiting for a slow-motion shot.
            Assert.Equal(ArrowFigure.Layer, arrow.Object.Layer);
            Rigidbody body = arrow.GetComponent<Rigidbody>()!;
            Assert.True(body.ContinuousDetection);
            Assert.Equal(new Vector3(0.05f, 0.05f, 0.8f), arrow.GetComponent<BoxCollider>()!.Size);
            Assert.NotNull(arrow.Object.GetComponentInChildren<ObjectRotation>());
            Assert.False(arrow.rayParticle!.ActiveSelf);
            Vector3 aim = manager.player.GetComponentInChildren<BulletPointRayCast>()!.Transform.Forward;
            // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows
            // about 2.6 degrees between flight and aim.
            Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), aim) > 0.999f, "the arrow flies along the aim");
        }
    }

    [Fact]
    public void ATappedArrowKeyAimsFinelyAndAHeldOneTurnsFaster()
    {
        var (game, manager, _) = Playing();
        using (game)
        {
            RotationController look = manager.player.GetComponentInChildren<RotationController>()!;
            StepHolding(game, 1, Key.Right);
            StepHolding(game, 30);
            // The value itself is taken as the turn of one tap, which relies on the yaw starting
            // at zero.
            float tap = look.rotationXtemp;
            Assert.InRange(tap, 0.05f, 0.6f);

            // Held for a second: the last quarter turns several times what the first quarter did.
            var turn = new List<float>();
            for (int i = 0; i < 60; i++)
            {
                // Each entry is the turn of a single frame, so the earlier tap does not count
                // towards the hold.
                float before = look.rotationXtemp;
                StepHolding(game, 1, Key.Right);
                turn.Add(look.rotationXtemp - before);
            }
            // Sixty frames make the second, so the first 15 entries are its first quarter and
            // those after the first 45 its last.
            float early = turn.Take(15).Sum(), late = turn.Skip(45).Sum();
            Assert.True(late > 3f * early, $"the first quarter second turned {early}°, the last {late}°");
            Assert.True(turn.Sum() > 20f, $"a second's hold turned only {turn.Sum()}°");
        }
    }

    [Fact]
    public void TheShootControlShowsHowFarTheBowIsDrawn()
    {
        var (game, manager, controls) = Playing();
        using (game)
        {
            Gun gun = CurrentGunSwitch._instance!._gunInstance!;
            UiImage gauge = controls.Shoot.Object.GetComponentsInChildren<UiImage>().Single(i => i.Object.Name == "DrawGauge");
            UiText label = controls.Shoot.Object.GetComponentInChildren<UiText>()!;
            Assert.Equal((0f, DrawGauge.IdleText), (gauge.FillAmount, label.Text));

            StepHolding(game, 10, Key.Space);
            Assert.InRange(gauge.FillAmount, 0.2f, 0.5f);
            // Ties the gauge to the gun's own power, to three decimals, so it cannot merely fill
            // at a similar pace.
            Assert.Equal(gun.power / gun.maxPower, gauge.FillAmount, 3);
            Assert.Equal(DrawGauge.DrawingText, label.Text);
            var items = new List<UiDrawItem>();
            game.World.Ui.BuildDrawList(items);
            // The component's value is not enough: the paint item must carry the same fill and the
            // radial method, or the player would see no change.
            UiDrawItem drawn = items.Single(i => i.Source == gauge);
            Assert.Equal((UiFillMethod.Radial360, gauge.FillAmount), (drawn.FillMethod, drawn.FillAmount));

            // With the ten frames before, this makes 40 held frames, the same draw that readies
            // the gun in the shooting test.
            StepHolding(game, 30, Key.Space);
            Assert.Equal((1f, DrawGauge.ArmedText), (gauge.FillAmount, label.Text));

            // Let go: the arrow flies and the gauge empties.
            StepHolding(game, 2);
            Assert.Single(game.World.FindObjectsOfType<Bullet>());
            // The gauge is held to its idle state only after this wait, not straight after the
            // shot.
            game.Host.StepSeconds(2.5);
            Assert.Equal((0f, DrawGauge.IdleText), (gauge.FillAmount, label.Text));
        }
    }

    /// <summary>The aim point is light and dark at once, each part a few pixels thick, so it shows on any background.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 450)]
    [InlineData(720, 1280)]
    public void TheAimPointShowsOnLightAndDarkBackgrounds(int width, int height)
    {
        var (game, _, _) = Playing(width, height);
        using (game)
        {
            var items = new List<UiDrawItem>();
            game.World.Ui.BuildDrawList(items);
            var centre = new Vector2(width / 2f, height / 2f);
            // Takes the crosshair object and its direct children. An object without a parent is
            // passed over by the null check.
            List<UiDrawItem> aim = items.Where(i => i.Source.Object.Name is "Crosshair" || i.Source.Object.Transform.Parent?.Object.Name == "Crosshair").ToList();
            // This would pass on an empty list, but the stroke checks further down fail if no
            // crosshair is drawn.
            Assert.All(aim, i => Assert.True(i.Rect.Contains(centre), $"{i.Source.Object.Name} is not on the aim point"));
            // The weights add up to 1, so white gives 1 and black 0; the limits 0.9 and 0.1 below
            // mean nearly white and nearly black.
            static float Luma(Color c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
            // Every colour drawn, fill or outline, with how many window pixels thick it is.
            var strokes = aim.SelectMany(i => new[] { (i.Color, i.Rect.Width), (i.OutlineColor, i.OutlineWidth) }).Where(s => s.Item1.A >= 0.75f && s.Item2 > 0f).ToList();
            // Each item offers two strokes, its fill with the rectangle's width and its outline
            // with the outline's width. Those under 0.75 alpha or without thickness are dropped,
            // so a faint line cannot satisfy either check.
            Assert.Contains(strokes, s => Luma(s.Item1) > 0.9f && s.Item2 >= 1.5f);
            Assert.Contains(strokes, s => Luma(s.Item1) < 0.1f && s.Item2 >= 1.5f);
            Assert.True(aim.Max(i => i.Rect.Width) >= 14f, "the aim point is too small to find");
        }
    }

    /// <summary>At window shapes from small to wide, the controls stay on screen, apart, and the texts big enough to read.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(640, 450)]
    [InlineData(720, 1280)]
    public void TheHudFitsAndReadsAtEveryWindowShape(int width, int height)
    {
        var (game, manager, controls) = Playing(width, height);
        using (game)
        {
            var screen = new Rect(0f, 0f, width, height);
            Rect shoot = controls.Shoot.Rect!.WindowRect;
            Assert.True(Inside(screen, shoot), $"shoot control {shoot}");
            // The aim zone is kept from the top left; the touches come from the bottom left.
            Rect aim = manager.player.GetComponentInChildren<InputControllerMobile>()!.touchAim.AreaTouch.FlipY(height);
            Assert.True(Inside(screen, aim), $"aim zone {aim}");
            // The comparison is strict, so no point lies in both zones and a touch has one
            // meaning.
            Assert.True(aim.XMax < shoot.XMin, $"the aim zone {aim} reaches into the shoot control {shoot}");
            // At 640 × 450 the aim zone must be over 320 wide and 270 tall.
            Assert.True(aim.Width > width * 0.5f && aim.Height > height * 0.6f, $"aim zone {aim} is small");

            Canvas canvas = manager._hud.GetComponent<Canvas>()!;
            foreach (UiText text in manager._hud.Object.GetComponentsInChildren<UiText>())
            {
                // A text with nothing to show has no place or size worth checking.
                if (string.IsNullOrEmpty(text.Text)) continue;
                Assert.True(Inside(screen, text.WindowRect), $"'{text.Text}' at {text.WindowRect}");
                // FontSize is in canvas units and the scale factor turns it into window pixels:
                // size 20 at a scale of 0.6 is 12 pixels and just passes.
                Assert.True(text.FontSize * canvas.ScaleFactor >= 12f, $"'{text.Text}' is {text.FontSize * canvas.ScaleFactor} px");
            }
        }
    }

    /// <summary>
    /// Allows half a pixel beyond each edge, so callers pass plain rectangles.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
