using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Tests.Game;

public class AimInputTests
{
    // Rows: anchor, ButtonArea, expected AreaTouch, on a 1281 × 721 screen (integer halves 640 and 360).
    public static TheoryData<TouchPosition, Rect, Rect> Layouts => new()
    {
        { TouchPosition.Top, new(10, 20, 101, 50), new(599.5f, 20, 101, 50) },
        { TouchPosition.Middle, new(10, 20, 101, 50), new(599.5f, 355, 101, 50) },
        { TouchPosition.Bottom, new(10, 20, 101, 50), new(599.5f, 691, 101, 50) },
        { TouchPosition.TopLeft, new(10, 20, 101, 50), new(10, 20, 101, 50) },
        { TouchPosition.TopRight, new(10, 20, 101, 50), new(1190, 20, 101, 50) },
        { TouchPosition.MiddleLeft, new(10, 20, 101, 50), new(10, 355, 101, 50) },
        { TouchPosition.MiddleRight, new(10, 20, 101, 50), new(1190, 355, 101, 50) },
        { TouchPosition.BottomLeft, new(10, 20, 101, 50), new(10, 691, 101, 50) },
        { TouchPosition.BottomRight, new(10, 20, 101, 50), new(1190, 691, 101, 50) },
        // Corner from the screen fractions valx = 0.25, valy = 0.5; the width scales both sides.
        { TouchPosition.MyPoint1, new(0, 0, 0.2f, 0.1f), new(320.25f, 360.5f, 256.2f, 128.1f) },
        // Free points keep the configured zone.
        { TouchPosition.MyPoint2, new(10, 20, 101, 50), new(1, 2, 3, 4) },
        { TouchPosition.MyPoint3, new(10, 20, 101, 50), new(1, 2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ZoneIsLaidOutFromItsAnchor(TouchPosition position, Rect buttonArea, Rect expected)
    {
        using var host = new HeadlessHost();
        host.World.Screen.Width = 1281;
        host.World.Screen.Height = 721;
        var zone = new TouchScreenVal { Position = position, ButtonArea = buttonArea, valx = 0.25f, valy = 0.5f, AreaTouch = new Rect(1, 2, 3, 4) };
        zone.Initial();
        Assert.Equal(expected.X, zone.AreaTouch.X, 3);
        Assert.Equal(expected.Y, zone.AreaTouch.Y, 3);
        Assert.Equal(expected.Width, zone.AreaTouch.Width, 3);
        Assert.Equal(expected.Height, zone.AreaTouch.Height, 3);
        Assert.Equal(zone.AreaTouch.Center, zone.buttonPositionInitial);
    }

    [Fact]
    public void ConstructorLaysOutTheZoneOnTheCurrentScreen()
    {
        using var host = new HeadlessHost();
        var zone = new TouchScreenVal(new Rect(0, 0, 200, 100), TouchPosition.BottomRight);
        Assert.Equal(new Rect(1080, 620, 200, 100), zone.AreaTouch);
        Assert.Equal(new Vector2(1180, 670), zone.buttonPositionInitial);
    }

    /// <summary>A full-screen zone driven the way the frame drives it: drag read in the frame, refresh in the drawing pass.</summary>
    private static Func<Vector2> Driver(HeadlessHost host, TouchScreenVal zone, bool fixdrag) => () =>
    {
        host.Step();
        Vector2 d = zone.OnDragDirectionMultiTouch(fixdrag);
        zone.Draw();
        return d;
    };

    [Theory]
    [InlineData(true, new[] { 1f, 0.5f, 0.25f, 0.125f })]
    [InlineData(false, new[] { 1f, 1f, 1f, 1f })]
    public void HeldFingerAfterAJumpGivesAHalvingDragOnlyWithFixdrag(bool fixdrag, float[] shares)
    {
        using var host = new HeadlessHost();
        var zone = new TouchScreenVal(new Rect(0, 0, 1280, 720), TouchPosition.TopLeft);
        var frame = Driver(host, zone, fixdrag);
        host.TouchDown(new Vector2(100, 300));
        Assert.Equal(Vector2.Zero, frame());
        Assert.True(zone.IsPressed);

        // Touch y is up, zone y is down: moving the finger up by 20 is −20 on screen.
        host.TouchMove(new Vector2(140, 320));
        var jump = new Vector2(40, -20);
        foreach (float share in shares) Assert.Equal(jump * share, frame());
    }

    [Fact]
    public void ZoneTracksOneFingerAndAnyLiftReleasesIt()
    {
        using var host = new HeadlessHost();
        // Left half of the screen.
        var zone = new TouchScreenVal(new Rect(0, 0, 640, 720), TouchPosition.TopLeft);
        var frame = Driver(host, zone, fixdrag: false);

        host.TouchDown(new Vector2(100, 100), finger: 0);
        frame();
        Assert.Equal(0, zone.tempFingerId);

        // A second finger inside the zone is ignored while the first is tracked.
        host.TouchDown(new Vector2(300, 100), finger: 1);
        frame();
        host.TouchMove(new Vector2(330, 100), finger: 1);
        Assert.Equal(Vector2.Zero, frame());
        Assert.Equal(0, zone.tempFingerId);

        // The tracked finger outside the zone reads nothing.
        host.TouchMove(new Vector2(900, 100), finger: 0);
        Assert.Equal(Vector2.Zero, frame());
        host.TouchMove(new Vector2(110, 100), finger: 0);
        Assert.Equal(new Vector2(10, 0), frame());

        // A finger lifting elsewhere (the shoot control) releases the zone, yet finger 0 is still followed …
        host.TouchDown(new Vector2(1000, 100), finger: 2);
        frame();
        host.TouchUp(new Vector2(1000, 100), finger: 2);
        frame();
        Assert.False(zone.IsPressed);
        host.TouchMove(new Vector2(120, 100), finger: 0);
        Assert.Equal(new Vector2(20, 0), frame());
        Assert.True(zone.IsPressed);

        // … until the first finger lifts; then a new one that begins inside takes over.
        host.TouchUp(new Vector2(120, 100), finger: 0);
        frame();
        host.TouchUp(new Vector2(330, 100), finger: 1);
        frame();
        Assert.False(zone.IsPressed);
        host.TouchDown(new Vector2(200, 200), finger: 3);
        frame();
        Assert.Equal(3, zone.tempFingerId);
        host.TouchMove(new Vector2(205, 190), finger: 3);
        Assert.Equal(new Vector2(5, 10), frame());
    }

    private static (RotationController, InputControllerMobile) Rig(HeadlessHost host, Picture? bg = null, Picture? knob = null)
    {
        SceneObject obj = host.World.CreateObject("rig");
        obj.SetActive(false);
        // Input first, so the rotation reads this frame's drag.
        var input = obj.AddComponent<InputControllerMobile>();
        var rc = obj.AddComponent<RotationController>();
        rc.clamXMin = -90; rc.clamXMax = 90; rc.clamYMin = -60; rc.clamYMax = 60;
        input.touchAim = new TouchScreenVal(new Rect(0, 0, 1280, 720), TouchPosition.TopLeft) { ImgBG = bg, ImgButton = knob };
        obj.SetActive(true);
        return (rc, input);
    }

    [Fact]
    public void AHundredPixelDragTurnsTheTargetYawByTwelveDegreesOfWhichTheFirstFrameGivesSix()
    {
        using var host = new HeadlessHost();
        var (rc, input) = Rig(host);
        host.Step();
        Assert.Same(rc, input.RController);
        Assert.Equal(60, host.World.Time.TargetFrameRate);
        Assert.Equal(1.2f, rc.sensitivityX);

        host.TouchDown(new Vector2(300, 300));
        host.Step();
        host.TouchMove(new Vector2(400, 300));
        host.Step();
        Assert.Equal(6f, rc.rotationXtemp, 4);
        host.StepFrames(40);
        Assert.Equal(12f, rc.rotationXtemp, 3);
        Assert.Equal(0f, rc.rotationYtemp, 4);
    }

    [Fact]
    public void DraggingUpLooksUp()
    {
        using var host = new HeadlessHost();
        var (rc, _) = Rig(host);
        host.TouchDown(new Vector2(300, 300));
        host.Step();
        host.TouchMove(new Vector2(300, 350));
        host.StepFrames(5);
        Assert.True(rc.rotationYtemp > 0f);
        Assert.True(rc.Transform.Forward.Y > 0f);
    }

    [Fact]
    public void ZoneDrawsItsBackgroundAndAKnobThatGrowsWhilePressed()
    {
        using var host = new HeadlessHost();
        var bg = new Picture(1, 1);
        var knob = new Picture(1, 1);
        var (_, input) = Rig(host, bg, knob);
        host.World.Screen.Width = 400;
        host.World.Screen.Height = 200;
        input.touchAim.ButtonArea = new Rect(0, 0, 200, 100);
        // The knob's resting point follows a screen change one frame late: the drawing pass lays the zone out after the frame used it.
        host.Step();
        Assert.Equal(new Vector2(640, 360), host.World.Painter.Commands[1].Rect.Center);
        host.Step();

        IReadOnlyList<PaintCommand> cmds = host.World.Painter.Commands;
        Assert.Equal(2, cmds.Count);
        Assert.Equal((bg, new Rect(0, 0, 200, 100)), (cmds[0].Picture, cmds[0].Rect));
        Assert.Equal((knob, new Rect(50, 0, 100, 100)), (cmds[1].Picture, cmds[1].Rect));

        // Finger at touch (60, 170) is screen (60, 30): the knob follows it at one and a half times the size.
        host.TouchDown(new Vector2(60, 170));
        host.Step();
        Assert.Equal(new Rect(60 - 75, 30 - 75, 150, 150), host.World.Painter.Commands[1].Rect);
    }
}
