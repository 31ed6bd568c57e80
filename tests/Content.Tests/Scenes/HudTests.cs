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

[Collection(WorldCollection.Name)]
public class HudTests
{
    /// <summary>Opens level 5 straight into play, the briefing closed.</summary>
    private static (HeadlessGame Game, GameManager Manager, HudControls Controls) Playing(int width = 1280, int height = 720)
    {
        var game = new HeadlessGame();
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.Open(level: 5);
        GameManager manager = GameManager._instance!;
        manager._hud.HideMenu();
        manager.StartGame();
        game.Host.StepSeconds(0.3);
        manager.HideTask();
        game.Host.Step();
        return (game, manager, game.World.FindObjectOfType<HudControls>()!);
    }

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
            StepHolding(game, 30);
            Assert.True(look.rotationX > 1f, $"yaw {look.rotationX}");
            Assert.True(look.rotationY > 1f, $"pitch {look.rotationY}");

            Gun gun = CurrentGunSwitch._instance!._gunInstance!;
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
            float tap = look.rotationXtemp;
            Assert.InRange(tap, 0.05f, 0.6f);

            // Held for a second: the last quarter turns several times what the first quarter did.
            var turn = new List<float>();
            for (int i = 0; i < 60; i++)
            {
                float before = look.rotationXtemp;
                StepHolding(game, 1, Key.Right);
                turn.Add(look.rotationXtemp - before);
            }
            float early = turn.Take(15).Sum(), late = turn.Skip(45).Sum();
            Assert.True(late > 3f * early, $"the first quarter second turned {early}°, the last {late}°");
            Assert.True(turn.Sum() > 20f, $"a second's hold turned only {turn.Sum()}°");
        }
    }

    /// <summary>At window shapes from small to wide, the controls stay on screen, apart, and the texts big enough to read.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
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
            Assert.True(aim.XMax < shoot.XMin, $"the aim zone {aim} reaches into the shoot control {shoot}");
            Assert.True(aim.Width > width * 0.5f && aim.Height > height * 0.6f, $"aim zone {aim} is small");

            Canvas canvas = manager._hud.GetComponent<Canvas>()!;
            foreach (UiText text in manager._hud.Object.GetComponentsInChildren<UiText>())
            {
                if (string.IsNullOrEmpty(text.Text)) continue;
                Assert.True(Inside(screen, text.WindowRect), $"'{text.Text}' at {text.WindowRect}");
                Assert.True(text.FontSize * canvas.ScaleFactor >= 12f, $"'{text.Text}' is {text.FontSize * canvas.ScaleFactor} px");
            }
        }
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
