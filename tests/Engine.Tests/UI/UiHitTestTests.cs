/*
 * Checks which graphic a touch lands on and what World.Ui tells gameplay about the fingers. The
 * hit is the last graphic in paint order under the point that accepts touches, so the scenes stack
 * overlapping graphics and then take them away or change their order. Direct raycasts answer at
 * once from the current scene, while the questions about fingers depend on touches processed by
 * Host.Step.
 */
using System.Numerics;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class UiHitTestTests
{
    private static readonly Vector2 Inside = new(150, 150);

    [Fact]
    public void TheTopmostGraphicInPaintOrderIsHit()
    {
        using var ui = new UiFixture();
        UiImage back = ui.Image("Back", new(100, 100), new(200, 200));
        UiImage child = ui.Image("Child", new(0, 0), new(100, 100), back.Transform);
        // Sibling covers 120 to 220, Child 100 to 200 and Back 100 to 300, so Inside is over all
        // three, (105, 105) misses only the sibling and (290, 290) is on Back alone.
        UiImage sibling = ui.Image("Sibling", new(120, 120), new(100, 100));

        Assert.Same(sibling, ui.World.Ui.RaycastGraphic(Inside));         // a later sibling covers the earlier one's child
        Assert.Same(child, ui.World.Ui.RaycastGraphic(new Vector2(105, 105))); // a child covers its parent
        Assert.Same(back, ui.World.Ui.RaycastGraphic(new Vector2(290, 290)));
        Assert.Null(ui.World.Ui.RaycastGraphic(new Vector2(50, 50)));

        // The top graphic is taken out in three ways, by its flag, its object and its component,
        // and each time the next one below is hit.
        sibling.RaycastTarget = false;
        Assert.Same(child, ui.World.Ui.RaycastGraphic(Inside));
        child.Object.SetActive(false);
        Assert.Same(back, ui.World.Ui.RaycastGraphic(Inside));
        back.Enabled = false;
        Assert.Null(ui.World.Ui.RaycastGraphic(Inside));
    }

    [Fact]
    public void TextCatchesNoTouchesUnlessAskedTo()
    {
        using var ui = new UiFixture();
        UiImage back = ui.Image("Back", new(100, 100), new(200, 200));
        UiText label = UiFactory.CreateText(back.Transform, "Label", "Play");
        label.Rect!.Stretch();
        // The label covers the whole image and is painted over it, but text starts with
        // RaycastTarget off, so the image behind is hit.
        Assert.Same(back, ui.World.Ui.RaycastGraphic(Inside));
        label.RaycastTarget = true;
        Assert.Same(label, ui.World.Ui.RaycastGraphic(Inside));
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTopWhateverItsCreationOrder()
    {
        using var ui = new UiFixture();
        Canvas popup = UiFactory.CreateCanvas(ui.World, "Popup", sortOrder: 10);
        UiImage onPopup = ui.Image("OnPopup", new(100, 100), new(200, 200), popup.Transform);
        // Hud is created after Popup, so going by creation order alone would put it on top.
        Canvas hud = UiFactory.CreateCanvas(ui.World, "Hud", sortOrder: 0);
        ui.Image("OnHud", new(100, 100), new(200, 200), hud.Transform);

        Assert.Same(onPopup, ui.World.Ui.RaycastGraphic(Inside));
        // A new sort order counts for the very next raycast, with no step in between.
        popup.SortOrder = -1;
        Assert.Equal("OnHud", ui.World.Ui.Raycast(Inside)?.Name);
        hud.Enabled = false;
        Assert.Same(onPopup, ui.World.Ui.RaycastGraphic(Inside));
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsTouchesThroughToWhatIsBelow()
    {
        using var ui = new UiFixture();
        UiButton below = ui.Button("Below", new(100, 100), new(200, 200));
        UiRect page = UiFactory.CreateRect(ui.Root, "Page").Stretch();
        CanvasGroup group = page.Object.AddComponent<CanvasGroup>();
        // The cover has no handler of its own, yet it fills the window above the button and so
        // stops the first tap.
        ui.Image("Cover", new(0, 0), new(1280, 720), page.Transform);
        int clicks = 0;
        below.OnClick += () => clicks++;

        ui.Host.Tap(Inside);
        Assert.Equal(0, clicks);

        group.BlocksTouches = false;
        ui.Host.Tap(Inside);
        Assert.Equal(1, clicks);

        // A disabled group has no say.
        group.Enabled = false;
        // With the group disabled, its BlocksTouches = false no longer applies. The cover catches
        // the tap again and the count stays at 1.
        ui.Host.Tap(Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void GameplayCanAskWhetherAFingerIsOverUi()
    {
        using var ui = new UiFixture();
        ui.Button("Pause", new(100, 100), new(200, 200));
        var host = ui.Host;
        host.TouchDown(Inside, finger: 0);
        host.TouchDown(new Vector2(800, 400), finger: 1);
        host.Step();
        Assert.True(ui.World.Ui.IsPointerOverUi(0));
        Assert.False(ui.World.Ui.IsPointerOverUi(1));
        // Without a finger id the question is whether any finger is over UI; finger 0 alone makes
        // it true.
        Assert.True(ui.World.Ui.IsPointerOverUi());

        // Finger 0 slides off the button: no longer over it, but its press started there.
        host.TouchMove(new Vector2(700, 500), finger: 0);
        host.Step();
        Assert.False(ui.World.Ui.IsPointerOverUi(0));
        // A press keeps the answer from where it began, which lets gameplay ignore a drag that
        // started on a button and then left it.
        Assert.True(ui.World.Ui.PressStartedOverUi(0));
        Assert.False(ui.World.Ui.PressStartedOverUi(1));

        host.TouchUp(new Vector2(700, 500), finger: 0);
        host.TouchUp(new Vector2(800, 400), finger: 1);
        host.Step();
        // The first step carries the releases. The answers are checked one frame later, when both
        // fingers are gone.
        host.Step();
        Assert.False(ui.World.Ui.PressStartedOverUi(0));
        Assert.False(ui.World.Ui.IsPointerOverUi());
    }

    [Fact]
    public void TheAnswerIsReadyBeforeTheFramesHooksRun()
    {
        using var ui = new UiFixture();
        ui.Button("Fire", new(100, 100), new(200, 200));
        AimProbe aim = ui.World.CreateObject("Aim").AddComponent<AimProbe>();
        ui.Host.TouchDown(Inside);
        ui.Host.Step();
        ui.Host.TouchDown(new Vector2(900, 300), finger: 1);
        ui.Host.Step();
        // The probe asks during its own frame hook, in the frame in which the touch begins. If hit
        // testing ran after the hooks, finger 0 would be logged as false.
        Assert.Equal(new[] { (0, true), (1, false) }, aim.Began);
    }

    /// <summary>
    /// Logs, for a touch that has just begun, its finger and whether it is over UI at that moment.
    /// </summary>
    private sealed class AimProbe : Behaviour
    {
        public readonly List<(int, bool)> Began = new();

        protected internal override void OnFrame()
        {
            foreach (Touch t in Input.Touches)
            {
                // Finger 0 is still down in the second step but is past its Began phase, so it
                // isn't logged twice.
                if (t.Phase == TouchPhase.Began) Began.Add((t.FingerId, World.Ui.IsPointerOverUi(t.FingerId)));
            }
        }
    }
}
