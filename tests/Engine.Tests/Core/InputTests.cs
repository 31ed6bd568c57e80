/*
 * Checks how raw touch and key events turn into the state seen in a frame. Events are fed to the
 * host between steps, and a Step makes them visible through Input. Reading before the Step would
 * show the previous frame's state.
 */
using System.Numerics;
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void TouchPhasesFollowTheFinger()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var input = host.World.Input;
        var phases = new List<TouchPhase>();
        // Steps once and notes the phase of the first touch, or -1 when there is none.
        void Frame() { host.Step(); phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : (TouchPhase)(-1)); }

        host.TouchDown(new Vector2(10, 10)); Frame();
        Frame();
        host.TouchMove(new Vector2(15, 12)); Frame();
        // The movement since the previous frame: (15, 12) less (10, 10).
        Assert.Equal(new Vector2(5, 2), input.GetTouch(0).DeltaPosition);
        host.TouchUp(new Vector2(15, 12)); Frame();
        Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, (TouchPhase)(-1) }, phases);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsNotLost()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var input = host.World.Input;
        host.TouchDown(new Vector2(1, 1));
        host.TouchUp(new Vector2(1, 1));
        host.KeyDown(Key.Space);
        host.KeyUp(Key.Space);
        // Down and up arrived together, yet they are spread over two frames: this one shows the
        // press, the next the release. Code that polls once a frame would otherwise miss a quick
        // tap.
        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetKeyDown(Key.Space));
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }

    [Fact]
    public void TwoFingersAreTrackedApart()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var input = host.World.Input;
        host.TouchDown(new Vector2(1, 1), 0);
        host.Step();
        host.TouchDown(new Vector2(100, 100), 1);
        host.Step();
        Assert.Equal(2, input.TouchCount);
        // The first finger landed a frame earlier and has not moved since, while the second is
        // new.
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        Assert.Equal(1, input.GetTouch(1).FingerId);
    }

    [Fact]
    public void KeyHeldAcrossFrames()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        host.KeyDown(Key.LeftControl);
        host.Step();
        host.Step();
        Assert.True(host.World.Input.GetKey(Key.LeftControl));
        // GetKeyDown holds only for the frame of the press, GetKey for as long as the key is down.
        Assert.False(host.World.Input.GetKeyDown(Key.LeftControl));
    }
}
