/*
 * Plays level 1 of a generated scene headlessly and checks the bow through the shoot control. Most
 * tests press the control, step frames so the gauge climbs, release it, then read the gun's
 * fields, the HUD and the number of arrows in the world. Order matters: a press or release is
 * followed by at least one step before its effect is read. The last two tests skip the control and
 * set the scope's zoom and the saved bow directly.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>Drawing, firing and cancelling the bow through the shoot control.</summary>
public class BowTests
{
    // The fixture's bow: gauge maximum 30, one per frame, so it arms on the 29th frame of a hold.
    private const int FullDraw = 35;

    /// <summary>
    /// Counts live Bullet components in the world, so a test must read it while a fired arrow would
    /// still exist.
    /// </summary>
    private static int Arrows(GameSession s) => s.World.FindObjectsOfType<Bullet>().Length;

    /// <summary>
    /// Registers the level's recipe before the session is made from the builder, then opens
    /// straight into level 1. One apple is required but none is placed here.
    /// </summary>
    private static GameSession Playing(int arrows = 3)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l => l.Targets(1, arrows);
        var s = new GameSession(builder);
        s.OpenInLevel(1);
        return s;
    }

    [Fact]
    public void AReleaseBeforeFullDrawFiresNothingAndTheGaugeFallsBack()
    {
        using GameSession s = Playing();
        s.Press(s.Scene.ShootControl);
        s.Step(10);
        Assert.True(s.Gun.press);
        Assert.Equal(10f, s.Gun.power);
        Assert.False(s.Gun.canShoot);

        // The gauge stands at 10 here. It loses one per frame instead of dropping to zero: 9 after
        // the first step, 6 after three more.
        s.Release(s.Scene.ShootControl);
        s.Step();
        Assert.Equal(0, Arrows(s));
        Assert.Equal(3, s.Scene.Level(1).totalArrows);
        Assert.False(s.Gun.press);
        Assert.Equal(9f, s.Gun.power);
        s.Step(3);
        Assert.Equal(6f, s.Gun.power);
        Assert.False(s.Hud.zoomImg.Object.ActiveSelf);
    }

    [Fact]
    public void AShortDrawReleasedAfterTheScopeCameUpBringsTheBowAndTheNormalViewBack()
    {
        using GameSession s = Playing();
        // At 30 frames a second the scope comes up half a second in, well before the gauge is full.
        s.Host.FrameTime = 1.0 / 30.0;
        // The gauge counts frames while the scope counts seconds. Twenty frames at 1/30 s make
        // about 0.67 s, past the scope's half second, yet the gauge is only at 20 and unarmed.
        s.Press(s.Scene.ShootControl);
        s.Step(20);
        Assert.False(s.Gun.canShoot);
        Assert.False(s.Gun.gunModel.ActiveSelf);
        Assert.True(s.Hud.fadeImg.Object.ActiveSelf);

        s.Release(s.Scene.ShootControl);
        s.Step();
        Assert.Equal(0, Arrows(s));
        Assert.True(s.Gun.gunModel.ActiveSelf);
        Assert.False(s.Hud.fadeImg.Object.ActiveSelf);
        Assert.False(s.Hud.zoomImg.Object.ActiveSelf);
        Assert.False(s.Gun.zooming);

        // The next full draw still fires and hides the bow until its "ZoomOut".
        s.HoldAndShoot(FullDraw);
        Assert.Equal(1, Arrows(s));
        Assert.False(s.Gun.gunModel.ActiveSelf);
    }

    [Fact]
    public void AFullDrawArmsZoomsAndFiresOneArrowOnRelease()
    {
        using GameSession s = Playing();
        s.Press(s.Scene.ShootControl);
        s.Step(FullDraw);
        Assert.True(s.Gun.canShoot);
        Assert.True(s.Gun.zooming);
        // The control stops being a raycast target while it is still held; the release below must
        // fire all the same.
        Assert.False(s.Hud.shootImg.RaycastTarget);
        Assert.True(s.Hud.zoomImg.Object.ActiveSelf);
        Assert.True(s.Hud.fadeImg.Object.ActiveSelf);
        Assert.False(s.Gun.gunModel.ActiveSelf);
        Assert.False(s.Hud.tapToAimTxt.ActiveSelf);

        s.Release(s.Scene.ShootControl);
        s.Step();
        Assert.Equal(1, Arrows(s));
        Assert.Equal(2, s.Scene.Level(1).totalArrows);
        Assert.Equal("2", s.Hud.arrowCountTxt.Text);
        // Firing empties the gauge at once, unlike an early release, and leaves no arrow nocked.
        Assert.Equal((0f, false, 0), (s.Gun.power, s.Gun.canShoot, s.Gun.bulletIn));
        Bullet arrow = s.World.FindObjectOfType<Bullet>()!;
        Assert.True(Vector3.Distance(s.Gun.bulletPoint.Transform.Forward, arrow.Transform.Forward) < 1e-4f);

        // Not hit-tested until the next arrow is nocked: 2 s to the zoom-out, 0.1 s more.
        s.StepSeconds(2.05);
        Assert.True(s.Gun.gunModel.ActiveSelf);
        Assert.False(s.Hud.fadeImg.Object.ActiveSelf);
        Assert.Equal(0, s.Gun.bulletIn);
        s.StepSeconds(0.1);
        Assert.Equal(1, s.Gun.bulletIn);
        Assert.True(s.Hud.shootImg.RaycastTarget);
    }

    public enum CancelAt { BeforeFullDraw, AtFullDraw }

    [Theory]
    [InlineData(CancelAt.BeforeFullDraw)]
    [InlineData(CancelAt.AtFullDraw)]
    public void TheReleaseAfterACancelAndAQuickTapAfterItFireNothing(CancelAt when)
    {
        using GameSession s = Playing();
        s.Press(s.Scene.ShootControl);
        // Ten frames leave the bow unarmed; 35 leave it armed, so there only the cancel keeps the
        // release from firing.
        s.Step(when == CancelAt.BeforeFullDraw ? 10 : FullDraw);
        s.Tap(s.Button("Cancel"));
        Assert.True(s.Gun.isCanceled);
        s.Release(s.Scene.ShootControl);
        s.Step();
        // The release uses up the cancel flag, so the flag cannot be what stops the quick tap that
        // follows.
        Assert.False(s.Gun.isCanceled);

        // Within the 0.2 s before the next arrow is nocked, a quick press and release of the control.
        s.Press(s.Scene.ShootControl);
        s.Step();
        s.Release(s.Scene.ShootControl);
        s.Step();

        Assert.Equal(0, Arrows(s));
        Assert.Equal(3, s.Scene.Level(1).totalArrows);
        s.StepSeconds(0.3);
        Assert.Equal(1, s.Gun.bulletIn);
        Assert.True(s.Hud.shootImg.RaycastTarget);
    }

    [Fact]
    public void WithNoArrowsLeftAPressDoesNothing()
    {
        using GameSession s = Playing(arrows: 0);
        // The hold is long enough to arm a bow that has arrows, so a zero gauge shows the press
        // itself was refused.
        s.Press(s.Scene.ShootControl);
        s.Step(FullDraw);
        Assert.False(s.Gun.press);
        Assert.Equal(0f, s.Gun.power);
        s.Release(s.Scene.ShootControl);
        s.Step();
        Assert.Equal(0, Arrows(s));
    }

    [Fact]
    public void TheScopeZoomClosesATenthOfTheGapEachFrame()
    {
        using GameSession s = Playing();
        var scope = s.Gun.gunCamera.GetComponent<Orchard.Engine.Rendering.Camera>()!;
        // With the scope closing on 30 degrees, 60 loses a tenth of 30 and gives 57, then 57 loses
        // a tenth of 27 and gives 54.3.
        scope.FieldOfView = 60f;
        s.Gun.zooming = true;
        s.Step();
        Assert.Equal(57f, scope.FieldOfView, 3);
        s.Step();
        Assert.Equal(54.3f, scope.FieldOfView, 3);
    }

    [Fact]
    public void TheSavedBowIsTheOneShown()
    {
        using GameSession s = Playing();
        SceneObject second = s.Scene.Player.CreateChild("Bow2");
        Gun gun2 = second.AddComponent(new Gun { gunCamera = s.Gun.gunCamera, gunModel = s.Gun.gunModel, bulletPoint = s.Gun.bulletPoint, bulletPrefab = s.Gun.bulletPrefab });
        s.Scene.GunSwitch.guns = [s.Gun.Object, second];
        // The stored bow number starts at 1, so 2 picks index 1 of guns. Both must be in place
        // before SetCurrentBow reads them.
        s.Store.SetInt("SelectedBow", 2);
        s.Scene.GunSwitch.SetCurrentBow();
        Assert.False(s.Gun.Object.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Same(gun2, s.Scene.GunSwitch._gunInstance);
    }
}
