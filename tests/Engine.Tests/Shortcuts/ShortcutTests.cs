/*
 * Checks that held keys turn into touches, which then act on the UI like a finger. Each test
 * changes the set of held keys and calls Frame, which lets ShortcutDriver read that set and then
 * steps the host. The results are read from the world's touch list and, for buttons, from
 * IsPressed and a click counter. Key shortcuts press a control, while the aim shortcut drags a
 * finger inside a zone, so its tests follow phase, position and movement frame by frame.
 */
using System.Numerics;
using Orchard.Engine.Shortcuts;
using Orchard.Engine.Tests.UI;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.Shortcuts;

public class ShortcutTests
{
    /// <summary>
    /// Stands in for the keyboard: a key counts as down for as long as it is in the set. xUnit
    /// makes a new instance for each test, so it starts empty.
    /// </summary>
    private readonly HashSet<Key> _held = new();

    /// <summary>The input source's frame: shortcuts first, then the world's step.</summary>
    private void Frame(UiFixture ui)
    {
        // Running the driver before the step lets a key pressed now act in the same frame; the
        // tests expect IsPressed after a single Frame.
        ShortcutDriver.Of(ui.World).Update(_held.Contains);
        ui.Host.Step();
    }

    [Fact]
    public void HoldingTheKeyPressesTheControlAsAFingerWould()
    {
        using var ui = new UiFixture();
        UiButton shoot = ui.Button("Shoot", new(1000, 100), new(200, 200));
        shoot.Object.AddComponent(new KeyShortcut(Key.Space));
        int clicks = 0;
        shoot.OnClick += () => clicks++;

        _held.Add(Key.Space);
        Frame(ui);
        Assert.True(shoot.IsPressed);
        Touch finger = Assert.Single(ui.World.Input.Touches);
        Assert.Equal(TouchPhase.Began, finger.Phase);
        Assert.Equal(ShortcutDriver.KeyFingerBase, finger.FingerId);
        Assert.Equal(shoot.GetComponent<UiRect>()!.WindowRect.Center, finger.Position);
        Frame(ui);
        Frame(ui);
        Assert.True(shoot.IsPressed);
        Assert.Equal(TouchPhase.Stationary, ui.World.Input.Touches[0].Phase);
        Assert.Equal(0, clicks);

        _held.Remove(Key.Space);
        // The release frame still carries the touch, and that is where the click is counted; the
        // touch leaves the list one frame later.
        Frame(ui);
        Assert.False(shoot.IsPressed);
        Assert.Equal(1, clicks);
        Frame(ui);
        Assert.Empty(ui.World.Input.Touches);
    }

    [Fact]
    public void AControlThatGoesAwayWhileHeldIsCancelledNotClicked()
    {
        using var ui = new UiFixture();
        UiButton shoot = ui.Button("Shoot", new(100, 100), new(200, 200));
        KeyShortcut shortcut = shoot.Object.AddComponent(new KeyShortcut(Key.Space));
        int clicks = 0;
        shoot.OnClick += () => clicks++;

        _held.Add(Key.Space);
        Frame(ui);
        shoot.Object.SetActive(false);
        Frame(ui);
        Assert.Equal(TouchPhase.Canceled, Assert.Single(ui.World.Input.Touches).Phase);
        shoot.Object.SetActive(true);
        // The key is let go before the next frame, so the reactivated button sees no new press and
        // the count stays 0.
        _held.Clear();
        Frame(ui);
        Assert.Equal(0, clicks);

        // Disabled, or with nothing to press: the key does nothing.
        shortcut.Enabled = false;
        _held.Add(Key.Space);
        Frame(ui);
        Assert.Empty(ui.World.Input.Touches);
        ui.World.CreateObject("Loose").AddComponent(new KeyShortcut(Key.Enter));
        _held.Add(Key.Enter);
        Frame(ui);
        Assert.Empty(ui.World.Input.Touches);
    }

    [Fact]
    public void ArrowKeysDragAFingerThroughTheZoneAndStartAgainAtItsEdge()
    {
        using var ui = new UiFixture(width: 1000, height: 500);
        // The zone in drawing space (top left, y down): x 100 … 300, y 100 … 200, so y 300 … 400 in touch space.
        ui.World.CreateObject("Aim").AddComponent(new AimDragShortcut { Zone = () => new Rect(100, 100, 200, 100), Speed = 30f });
        // Touch space has y up, so the zone's y range becomes 500 − 200 = 300 to 500 − 100 = 400,
        // with its middle at 350.
        var centre = new Vector2(200f, 350f);

        _held.Add(Key.Right);
        Frame(ui);
        Touch t = Assert.Single(ui.World.Input.Touches);
        Assert.Equal((ShortcutDriver.AimFinger, TouchPhase.Began, centre), (t.FingerId, t.Phase, t.Position));
        // The first frame only puts the finger down; movement starts with the second, at Speed
        // pixels a frame.
        Frame(ui);
        t = ui.World.Input.Touches[0];
        Assert.Equal((TouchPhase.Moved, new Vector2(230f, 350f), new Vector2(30f, 0f)), (t.Phase, t.Position, t.DeltaPosition));

        _held.Add(Key.Up);
        Frame(ui);
        // Two keys together still move 30 pixels in all, about 21.2 on each axis. After three such
        // steps x is about 293.6, still inside the zone's 300, so only the top edge is reached.
        Vector2 diagonal = new Vector2(1f, 1f) / MathF.Sqrt(2f) * 30f;
        Assert.True(Vector2.Distance(new Vector2(230f, 350f) + diagonal, ui.World.Input.Touches[0].Position) < 1e-3f);

        // Up reaches the top edge of the zone (y 371, 392, then past 400): the finger lifts there, and presses again at the centre.
        Frame(ui);
        Assert.Equal(TouchPhase.Moved, ui.World.Input.Touches[0].Phase);
        Frame(ui);
        Assert.Equal(TouchPhase.Ended, ui.World.Input.Touches[0].Phase);
        // The unclamped position would be about 413.6; the finger is lifted on the edge itself.
        Assert.Equal(400f, ui.World.Input.Touches[0].Position.Y);
        Frame(ui);
        Assert.Equal((TouchPhase.Began, centre), (ui.World.Input.Touches[0].Phase, ui.World.Input.Touches[0].Position));

        _held.Clear();
        // Without a FineSpeed, letting go right after the press ends the touch at once; the next
        // test expects one move first.
        Frame(ui);
        Assert.Equal(TouchPhase.Ended, ui.World.Input.Touches[0].Phase);
        Frame(ui);
        Assert.Empty(ui.World.Input.Touches);
    }
    [Fact]
    public void WithAFineSpeedATapMovesOnceFinelyAndAHeldKeySpeedsUp()
    {
        using var ui = new UiFixture(width: 1000, height: 500);
        // The zone covers the whole window, so the longest drag here, 31 pixels from the centre,
        // stays clear of an edge.
        ui.World.CreateObject("Aim").AddComponent(new AimDragShortcut { Zone = () => new Rect(0, 0, 1000, 500), FineSpeed = 1f, Speed = 5f, FineFrames = 3, RampFrames = 4 });

        // A tap: pressed for one frame, then one fine step, then the finger lifts.
        _held.Add(Key.Right);
        Frame(ui);
        Assert.Equal(TouchPhase.Began, ui.World.Input.Touches[0].Phase);
        _held.Clear();
        Frame(ui);
        Assert.Equal((TouchPhase.Moved, new Vector2(1f, 0f)), (ui.World.Input.Touches[0].Phase, ui.World.Input.Touches[0].DeltaPosition));
        Frame(ui);
        Assert.Equal(TouchPhase.Ended, ui.World.Input.Touches[0].Phase);
        Frame(ui);

        // Held: fine for the first frames, then up to full speed.
        _held.Add(Key.Left);
        var steps = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Frame(ui);
            // Frame 0 is the press and has no movement. Moving left gives negative X, hence the
            // sign change.
            if (i > 0) steps.Add(-ui.World.Input.Touches[0].DeltaPosition.X);
        }
        // The press frame counts as the first of the 3 fine frames, which leaves two steps of 1.
        // The ramp then adds (5 − 1) / 4 = 1 a frame, giving 2, 3, 4 and 5, where it stays.
        Assert.Equal([1f, 1f, 2f, 3f, 4f, 5f, 5f, 5f, 5f], steps);
    }
}
