/*
 * Feeds DesktopControls made-up mouse frames and checks what the game makes of them, without a
 * window. Each simulated frame is one Feed followed by one Step, in that order, so that the step
 * sees the input just given. The first test counts the clicks a lone button receives when the
 * library and the platform disagree about a press; the second plays a real level and draws the bow
 * with the right button during a left drag.
 */
using System.Numerics;
using Orchard.Content.Autoplay;
using Orchard.Desktop.Input;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Desktop.Tests.Input;

/// <summary>The window's mouse as the game sees it, fed frame by frame as the window library and the platform report it.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// The middle of the 1280 by 720 screen set up below, where the button is centred.
    /// </summary>
    private static readonly Vector2 OnButton = new(640f, 360f);

    /// <summary>
    /// Frames as (left down, library saw a press, platform's press count, pointer over the window), and the clicks the
    /// button gets.
    /// </summary>
    public static TheoryData<string, (bool Down, bool Pressed, long? Platform, bool Over)[], int> Clicks => new()
    {
        { "an ordinary click", [(true, true, 1, true), (true, false, 1, true), (false, false, 1, true), (false, false, 1, true)], 1 },
        { "an ordinary click without a platform count", [(true, true, null, true), (false, false, null, true), (false, false, null, true)], 1 },
        { "a press and release the library missed", [(false, false, 1, true), (false, false, 1, true), (false, false, 1, true), (false, false, 1, true)], 1 },
        { "the platform a frame ahead of the library", [(false, false, 1, true), (true, true, 1, true), (false, false, 1, true), (false, false, 1, true)], 1 },
        { "the library a frame ahead of the platform", [(true, true, 0, true), (false, false, 1, true), (false, false, 1, true), (false, false, 1, true)], 1 },
        { "two quick clicks missed", [(false, false, 1, true), (false, false, 1, true), (false, false, 2, true), (false, false, 2, true), (false, false, 2, true), (false, false, 2, true)], 2 },
        { "a press elsewhere on the screen", [(false, false, 1, false), (false, false, 1, false), (false, false, 1, true), (false, false, 1, true)], 0 },
    };

    /// <summary>
    /// The platform's number is a running total of presses, so a rise reveals a press that the
    /// library's flags never showed; null means there is no such count. In the row with two missed
    /// clicks the total goes 1, 1, 2 and the button must get two clicks. A press counted while the
    /// pointer was outside the window must not become a click once the pointer comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void EveryClickReachesTheButtonOnce(string what, (bool Down, bool Pressed, long? Platform, bool Over)[] frames, int expected)
    {
        using var host = new HeadlessHost(makeCurrent: false);
        host.World.Screen.Width = 1280;
        host.World.Screen.Height = 720;
        Canvas canvas = UiFactory.CreateCanvas(host.World, "Canvas");
        UiButton button = UiFactory.CreateButton(canvas.Transform, "Button", Color.White);
        button.GetComponent<UiRect>()!.Centre(new Vector2(200f, 100f));
        int clicks = 0;
        button.OnClick += () => clicks++;
        var controls = new DesktopControls(host.World);
        host.Step();
        foreach (var f in frames)
        {
            // The callback answers false to whatever it is asked, leaving the mouse as the only
            // input.
            controls.Feed(new MouseFrame(OnButton, f.Down, f.Pressed, PlatformLeftPresses: f.Platform, OverWindow: f.Over), static _ => false);
            host.Step();
        }
        // The count must match exactly, because a press reported by both sources could be lost or
        // be delivered twice.
        Assert.True(expected == clicks, $"{what}: {clicks} clicks");
    }

    [Fact]
    public void TheRightButtonDrawsTheBowWhileTheLeftKeepsAiming()
    {
        using var game = new HeadlessGame();
        game.World.Screen.Width = 1280;
        game.World.Screen.Height = 720;
        game.Open(level: 5);
        GameManager manager = GameManager._instance!;
        // The menu and the task panel are both put away before any input is fed, with a short
        // stretch of play between them.
        manager._hud.HideMenu();
        manager.StartGame();
        game.Host.StepSeconds(0.3);
        manager.HideTask();
        game.Host.Step();
        var controls = new DesktopControls(game.World);
        RotationController look = manager.player.GetComponentInChildren<RotationController>()!;
        Gun gun = CurrentGunSwitch._instance!._gunInstance!;
        // In the aim zone, left of the shoot control.
        var at = new Vector2(500f, 360f);

        // The left press comes a frame ahead of the right one, so the aiming drag is already under
        // way when the draw begins.
        controls.Feed(new MouseFrame(at, LeftDown: true, LeftPressed: true), static _ => false);
        game.Host.Step();
        // Over 45 frames the pointer moves 135 pixels right and 45 down, from (500, 360) to (635,
        // 405). RightPressed is true in the first frame only, as for a button that goes down once
        // and is then held.
        for (int i = 0; i < 45; i++)
        {
            at += new Vector2(3f, 1f);
            controls.Feed(new MouseFrame(at, LeftDown: true, LeftPressed: false, RightDown: true, RightPressed: i == 0), static _ => false);
            game.Host.Step();
        }
        Assert.True(gun.press && gun.canShoot, $"the bow is not drawn: power {gun.power}");
        Assert.True(look.rotationXtemp > 5f, $"the aim did not follow the drag: {look.rotationXtemp}");

        // The right button is up again while the left is still held, so it is the right button's
        // release that looses the arrow.
        controls.Feed(new MouseFrame(at, LeftDown: true, LeftPressed: false), static _ => false);
        game.Host.Step();
        game.Host.Step();
        // Exactly one arrow may be in flight: none would mean that the release was missed, two
        // that it fired twice.
        Assert.Single(game.World.FindObjectsOfType<Bullet>());
        Assert.Equal("5", manager._hud.arrowCountTxt.Text);
    }
}
