/*
 * Drives buttons, pointer events, sliders and toggles with simulated touches on a headless host
 * and checks the values, events and draw items that result. The scenes come from UiFixture at 1280
 * × 720, where the canvas scale is 1, so the numbers used for layout are also touch coordinates,
 * counted from the bottom left. TouchDown, TouchMove and TouchUp only take effect on the controls
 * through a following Host.Step, so the assertions on events come after a step, a Tap or a Drag.
 * Handlers count or log what they hear, and those totals run on through a test.
 */
using System.Numerics;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class UiControlTests
{
    /// <summary>
    /// The buttons below cover 100 to 300 on both axes, so this point lies inside them and (600,
    /// 600) lies clear of them.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150);
    private static readonly Vector2 Outside = new(600, 600);

    [Fact]
    public void AButtonClicksOnReleaseInsideOnly()
    {
        using var ui = new UiFixture();
        UiButton button = ui.Button("Play", new(100, 100), new(200, 200));
        int clicks = 0;
        button.OnClick += () => clicks++;
        var host = ui.Host;

        host.TouchDown(Inside);
        host.Step();
        Assert.Equal(0, clicks); // not on press
        // The release is at (180, 180), a different point but still on the button: a click needs
        // the same control, not the same spot.
        host.TouchUp(Inside + new Vector2(30, 30));
        host.Step();
        Assert.Equal(1, clicks);

        // Pressed, slid off and released outside: no click.
        host.Drag(Inside, Outside, frames: 3);
        Assert.Equal(1, clicks);

        // Pressed outside and released on the button: no click either.
        host.Drag(Outside, Inside, frames: 3);
        Assert.Equal(1, clicks);

        // Slid off and back on before release: a click.
        host.Drag(Inside, Outside, frames: 2, release: false);
        host.TouchMove(Inside);
        host.Step();
        host.TouchUp(Inside);
        host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ANonInteractableButtonCatchesTouchesButDoesNotClick()
    {
        using var ui = new UiFixture();
        UiButton button = ui.Button("Buy", new(100, 100), new(200, 200));
        int clicks = 0;
        button.OnClick += () => clicks++;

        button.Interactable = false;
        ui.Host.TouchDown(Inside);
        ui.Host.Step();
        // The disabled button still counts as UI under the finger, so gameplay that asks this
        // question won't react to a touch on it.
        Assert.True(ui.World.Ui.IsPointerOverUi(0));
        ui.Host.TouchUp(Inside);
        ui.Host.Step();
        Assert.Equal(0, clicks);

        // A locked page: the group forbids interaction below it.
        button.Interactable = true;
        // The group sits on the canvas object, an ancestor of the button. The button's own flag is
        // true again here, so only the group can hold the click back.
        CanvasGroup group = ui.Canvas.Object.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Tap(Inside);
        // Calling Click from code obeys the same interaction check as a touch, so the count stays
        // at 0.
        button.Click();
        Assert.Equal(0, clicks);
        group.Interactable = true;
        ui.Host.Tap(Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonShowsItsStateOnItsImage()
    {
        using var ui = new UiFixture();
        UiButton button = ui.Button("Play", new(100, 100), new(200, 200));
        UiImage image = button.TargetImage!;
        var pressedPicture = new Picture(2, 2);
        var disabledPicture = new Picture(2, 2);

        ui.Host.TouchDown(Inside);
        ui.Host.Step();
        Assert.Equal(button.PressedTint, image.StateTint);
        // The tint is multiplied in when the draw list is built and image.Color keeps its own
        // value. Index 0 is the button's image, since a parent is painted before its children.
        Assert.Equal(image.Color * button.PressedTint, ui.DrawList()[0].Color);
        ui.Host.TouchMove(Outside);
        ui.Host.Step();
        Assert.Equal(button.NormalTint, image.StateTint); // a press that left the button no longer looks pressed
        ui.Host.TouchUp(Outside);
        ui.Host.Step();

        button.Transition = UiTransition.PictureSwap;
        button.PressedPicture = pressedPicture;
        button.DisabledPicture = disabledPicture;
        button.Interactable = false;
        // No Step runs between the change of Interactable and this read: the swapped picture
        // follows the state as soon as the list is built.
        Assert.Same(disabledPicture, ui.DrawList()[0].Picture);
        button.Interactable = true;
        ui.Host.TouchDown(Inside);
        ui.Host.Step();
        Assert.Same(pressedPicture, ui.DrawList()[0].Picture);
        ui.Host.TouchUp(Inside);
        ui.Host.Step();
        // Back in the normal state the image shows its own picture, and none was ever set on it.
        Assert.Null(ui.DrawList()[0].Picture);
    }

    [Fact]
    public void APressAndHoldControlHearsEachFingerDownAndUp()
    {
        using var ui = new UiFixture();
        // The area spans x 1000 to 1200 and y 100 to 300, so both fingers below start on it and x
        // = 500 is well off it.
        UiImage area = ui.Image("Shoot", new(1000, 100), new(200, 200));
        UiPointerEvents shoot = area.Object.AddComponent<UiPointerEvents>();
        var log = new List<string>();
        shoot.OnPointerDown += f => log.Add($"down{f}");
        shoot.OnPointerUp += f => log.Add($"up{f}");
        shoot.OnPointerEnter += f => log.Add($"enter{f}");
        shoot.OnPointerExit += f => log.Add($"exit{f}");
        var host = ui.Host;

        host.TouchDown(new Vector2(1050, 150), finger: 0);
        host.Step();
        host.TouchDown(new Vector2(1150, 250), finger: 1);
        host.Step();
        // IsHeld stays true while at least one finger is down on the control; HeldFingers lists
        // them in the order they were pressed.
        Assert.True(shoot.IsHeld);
        Assert.Equal(new[] { 0, 1 }, shoot.HeldFingers);

        // Finger 0 slides off and is lifted away: its release still reaches the control.
        host.TouchMove(new Vector2(500, 150), finger: 0);
        host.Step();
        host.TouchUp(new Vector2(500, 150), finger: 0);
        host.Step();
        Assert.Equal(new[] { 1 }, shoot.HeldFingers);
        host.TouchUp(new Vector2(1150, 250), finger: 1);
        host.Step();
        Assert.False(shoot.IsHeld);
        // The order depends on where a finger lifts. Finger 0 slid off first, so its exit comes
        // before its up; finger 1 was lifted on the control, so its up comes first and the exit
        // follows. Code that stops an action on release should listen to the up event, as an exit
        // alone doesn't end the press.
        Assert.Equal(new[] { "enter0", "down0", "enter1", "down1", "exit0", "up0", "up1", "exit1" }, log);
    }

    [Fact]
    public void EventsGoToTheNearestEnabledHandlerUpTheParentChain()
    {
        using var ui = new UiFixture();
        UiImage panel = ui.Image("Panel", new(100, 100), new(400, 400));
        UiPointerEvents outer = panel.Object.AddComponent<UiPointerEvents>();
        // The icon's corner is relative to the panel, so it covers 110 to 210 in the window and
        // the tap at (150, 150) is over both images.
        UiImage icon = ui.Image("Icon", new(10, 10), new(100, 100), panel.Transform);
        UiPointerEvents inner = icon.Object.AddComponent<UiPointerEvents>();
        int outerDowns = 0, innerDowns = 0;
        outer.OnPointerDown += _ => outerDowns++;
        inner.OnPointerDown += _ => innerDowns++;

        ui.Host.Tap(new Vector2(150, 150));
        // The inner handler takes the event and it does not go on to the outer one.
        Assert.Equal((0, 1), (outerDowns, innerDowns));
        // Only the handler is disabled. The icon's image still catches the touch, and the search
        // for a handler moves on from there to the panel.
        inner.Enabled = false;
        ui.Host.Tap(new Vector2(150, 150));
        Assert.Equal((1, 1), (outerDowns, innerDowns));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndOtherFingersStillGetTheirEvents()
    {
        using var ui = new UiFixture();
        UiButton broken = ui.Button("Broken", new(100, 100), new(100, 100));
        broken.OnClick += () => throw new InvalidOperationException("boom");
        UiButton fine = ui.Button("Fine", new(400, 100), new(100, 100));
        int clicks = 0;
        fine.OnClick += () => clicks++;

        ui.Host.TouchDown(new Vector2(150, 150), finger: 0);
        ui.Host.TouchDown(new Vector2(450, 150), finger: 1);
        // Both presses fall in one frame and both releases in the next, so the exception is thrown
        // in the very step that must also deliver the other finger's click.
        ui.Host.Step();
        ui.Host.TouchUp(new Vector2(150, 150), finger: 0);
        ui.Host.TouchUp(new Vector2(450, 150), finger: 1);
        ui.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Contains(ui.Host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    private static (UiSlider Slider, UiRect Fill, UiRect Handle) BuildSlider(UiFixture ui)
    {
        // A 400-pixel track from x = 100 to 500 at y = 100 … 140.
        UiImage back = ui.Image("Volume", new(100, 100), new(400, 40));
        UiSlider slider = back.Object.AddComponent<UiSlider>();
        UiRect fillArea = UiFactory.CreateRect(back.Transform, "FillArea").Stretch();
        UiRect fill = UiFactory.CreateImage(fillArea.Transform, "Fill", Color.Green).Rect!;
        // Size is added to the span between the anchors, so zero makes the fill exactly as wide as
        // its anchored span and lets the test read the value from its right edge.
        fill.Size = Vector2.Zero;
        UiRect handleArea = UiFactory.CreateRect(back.Transform, "HandleArea").Stretch();
        UiRect handle = UiFactory.CreateImage(handleArea.Transform, "Handle", Color.White).Rect!;
        // The handle is 20 pixels wide and adds nothing to its anchored height. The test checks
        // its centre, so this width doesn't affect the result.
        handle.Size = new Vector2(20, 0);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    [Fact]
    public void DraggingASliderSetsItsValueInWholeNumbers()
    {
        using var ui = new UiFixture();
        var (slider, fill, handle) = BuildSlider(ui);
        slider.Min = 0;
        slider.Max = 10;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;

        // The press is 40 pixels along the 400-pixel track: 40 / 400 × 10 = 1, the first value
        // expected below.
        ui.Host.Drag(new Vector2(140, 120), new Vector2(338, 130), frames: 4);
        Assert.Equal(6f, slider.Value); // 238 / 400 × 10 = 5.95, rounded
        Assert.Equal(1f, changes[0]);  // the press itself sets the value
        Assert.Equal(6f, changes[^1]);
        Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));

        // The fill ends at the value and the handle sits on it.
        Assert.Equal(100f + 240f, fill.WindowRect.XMax, 3);
        Assert.Equal(340f, handle.WindowRect.Center.X, 3);

        // Dragging past the end clamps; the finger may leave the track sideways and keep dragging.
        ui.Host.Drag(new Vector2(300, 120), new Vector2(900, 400), frames: 3);
        Assert.Equal(10f, slider.Value);
        ui.Host.Drag(new Vector2(300, 120), new Vector2(-50, 120), frames: 3);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ASliderValueIsClampedAndRoundedWhenSet()
    {
        using var ui = new UiFixture();
        var (slider, _, _) = BuildSlider(ui);
        int notified = 0;
        slider.OnValueChanged += _ => notified++;
        slider.Max = 4;
        // Raising Min above the current value pulls the value up to 2, and that counts as a
        // change.
        slider.Min = 2;
        Assert.Equal(2f, slider.Value);
        slider.Value = 3.3f;
        Assert.Equal(3.3f, slider.Value, 5);
        slider.WholeNumbers = true;
        Assert.Equal(3f, slider.Value);
        slider.Value = 99f;
        Assert.Equal(4f, slider.Value);
        // The four changes are 2 from the new Min, 3.3, 3 from turning on whole numbers, and 4
        // from clamping 99. Adjusting a limit or the rounding notifies just as setting Value does.
        Assert.Equal(4, notified);
        slider.SetValueWithoutNotify(2f);
        Assert.Equal(4, notified);
        // Normalized is measured within the range: (2 − 2) / (4 − 2) = 0.
        Assert.Equal(0f, slider.NormalizedValue);

        slider.Interactable = false;
        // On an interactable slider this tap would give 2 + 380 / 400 × 2 = 3.9, rounded to 4, so
        // an unchanged 2 shows that the touch was ignored.
        ui.Host.Tap(new Vector2(480, 120));
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void ATogglesClickFlipsItAndShowsTheMatchingGraphic()
    {
        using var ui = new UiFixture();
        UiImage back = ui.Image("Sound", new(100, 100), new(100, 100));
        UiToggle toggle = back.Object.AddComponent<UiToggle>();
        UiImage on = ui.Image("On", new(0, 0), new(100, 100), back.Transform);
        UiImage off = ui.Image("Off", new(0, 0), new(100, 100), back.Transform);
        // Both graphics cover the whole toggle; with RaycastTarget off, the touch lands on the
        // back image that carries the toggle.
        on.RaycastTarget = off.RaycastTarget = false;
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        // Assigning the graphics is enough to show the current state; no touch or step has
        // happened yet.
        Assert.False(on.Enabled);

        ui.Host.Tap(new Vector2(150, 150));
        Assert.True(toggle.IsOn);
        Assert.True(on.Enabled);
        Assert.False(off.Enabled);
        ui.Host.Tap(new Vector2(150, 150));
        Assert.False(toggle.IsOn);
        // Releasing outside cancels the flip, as with a button, so the list of changes keeps just
        // two entries.
        ui.Host.Drag(new Vector2(150, 150), new Vector2(600, 600), frames: 2);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void AToggleGroupKeepsOneOn()
    {
        using var ui = new UiFixture();
        UiToggleGroup group = ui.Canvas.Object.AddComponent<UiToggleGroup>();
        var toggles = new UiToggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The options start at x = 100, 250 and 400 and are 100 wide, so the taps at x = 300
            // hit the second one.
            toggles[i] = ui.Image($"Option{i}", new(100 + (i * 150), 100), new(100, 100)).Object.AddComponent<UiToggle>();
            toggles[i].Group = group;
        }
        toggles[0].IsOn = true;

        ui.Host.Tap(new Vector2(300, 150));
        // Turning the second on made the group turn the first off, though nothing touched the
        // first.
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Same(toggles[1], group.ActiveToggle);

        ui.Host.Tap(new Vector2(300, 150)); // the one that is on stays on
        Assert.True(toggles[1].IsOn);
        // With this set, tapping the active toggle turns it off and the group may be left with no
        // active toggle.
        group.AllowSwitchOff = true;
        ui.Host.Tap(new Vector2(300, 150));
        Assert.Null(group.ActiveToggle);
    }
}
