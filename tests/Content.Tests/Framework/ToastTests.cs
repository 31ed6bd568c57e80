/*
 * Checks the toast queue, its fade, its place on the screen and how it behaves towards pauses,
 * overlays and scene loads. Messages enter through WebViewController's ShowToastMsg, and the run's
 * ToastView shows them: Current is the one that is up, Waiting holds the rest. Time is moved on by
 * the run's steps, so the moments checked are exact and need no real waiting.
 */
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Tests.Framework;

/// <summary>Toasts: one at a time for about two seconds of real time, queued, drawn over everything, never taking a touch.</summary>
[Collection(WorldCollection.Name)]
public sealed class ToastTests
{
    [Fact]
    public void QueuedToastsFollowEachOtherOnRealTimeEvenWhenTheGameStandsStill()
    {
        using var run = new FrameworkRun();
        // A time scale of zero stops game time, so toasts that move on regardless cannot be
        // running on it.
        run.World.Time.TimeScale = 0f;
        // An ad over the game: the application pause stops the scene's hooks, not the toasts.
        run.World.Pause.Hold(this);
        WebViewController.instance!.ShowToastMsg("one");
        WebViewController.instance.ShowToastMsg("two");
        WebViewController.instance.ShowToastMsg("three");
        ToastView view = run.Toasts.View!;

        // (seconds since the first toast, the toast up then, or null between two)
        (double At, string? Up)[] timeline =
        [
            (0.1, "one"), (1.9, "one"), (2.05, null), (2.25, "two"), (4.1, "two"), (4.22, null), (4.45, "three"), (6.2, "three"), (6.6, null),
        ];
        // The times in the table count from the first toast, so each round steps just the
        // difference, for example 1.9 - 0.1 = 1.8 s. Rows have to stay in rising order.
        double now = 0;
        foreach ((double at, string? up) in timeline)
        {
            run.StepSeconds(at - now);
            now = at;
            Assert.True(up == view.Current, $"at {at} s: expected {up ?? "nothing"}, saw {view.Current ?? "nothing"}");
        }
        Assert.Empty(view.Waiting);
    }

    /// <summary>
    /// Fading in takes 0.15 s, so half of that, 0.075 s, gives half strength. On the way out the
    /// toast is at half strength at 1.85 s and gone at 2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.15f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.85f, 0.5f)]
    [InlineData(2f, 0f)]
    public void AToastFadesInAndOut(float age, float alpha) => Assert.Equal(alpha, ToastView.Envelope(age), 3);

    /// <summary>A full-screen page of an outside service, pausing the game, with a wide button where toasts appear.</summary>
    private sealed class AdPage() : OverlayPage("TestAd")
    {
        /// <summary>
        /// Null until Build has run, which happens when the page is opened.
        /// </summary>
        public UiButton? Below { get; private set; }
        public int Taps { get; private set; }

        protected override void Build()
        {
            UiImage back = UiFactory.CreateImage(Backdrop!.Transform, "Shade", new Color(0f, 0f, 0f, 0.9f));
            back.Rect!.Stretch();
            Below = UiFactory.CreateButton(Root!.Transform, "Below", Color.White);
            Below.TargetImage!.Rect!.AnchorTo(UiAlignment.BottomCenter, new System.Numerics.Vector2(1200f, 200f), new System.Numerics.Vector2(0f, 10f));
            Below.OnClick += () => Taps++;
        }
    }

    [Fact]
    public void AToastIsDrawnLastAboveAnAdOverlayAndATapGoesThroughItToTheOverlayBelow()
    {
        using var run = new FrameworkRun();
        var ad = new AdPage();
        run.World.Overlays.Open(ad);
        // Opening the overlay pauses the game, so the toast below also has to appear during a
        // pause.
        Assert.True(run.World.Pause.IsPaused);

        WebViewController.instance!.ShowToastMsg("Video not ready to display");
        // Long enough for the fade-in to end, so the alpha is exactly 1.
        run.StepSeconds(0.5);
        ToastView view = run.Toasts.View!;
        Assert.Equal(1f, view.Alpha);
        List<UiDrawItem> items = run.DrawList();
        // Items are drawn in list order, so the last one lies on top of everything else.
        Assert.Equal("Video not ready to display", items[^1].Text);
        Assert.True(items.FindIndex(i => i.Source == ad.Below!.TargetImage) < items.FindIndex(i => i.Text == "Video not ready to display"));

        // Makes sure the toast really lies over the button; without that the tap below would prove
        // nothing about passing through.
        Assert.True(ad.Below!.GetComponent<UiRect>()!.WindowRect.Contains(view.WindowRect.Center));
        run.Host.Tap(view.WindowRect.Center);
        Assert.Equal(1, ad.Taps);
    }

    /// <summary>
    /// A wide, a nearly square and an upright window; the last is narrowest, so the text has to
    /// wrap most there.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void ALongToastWrapsInsideTheWindow(int width, int height)
    {
        using var run = new FrameworkRun(width, height);
        const string text = "This is a rather long message that would not fit on one line of a narrow window at all";
        WebViewController.instance!.ShowToastMsg(text);
        run.Step();
        Rect r = run.Toasts.View!.WindowRect;
        // The toast has to stay inside both sides and within the half of the window where Y is
        // below height / 2.
        Assert.True(r.XMin >= 0 && r.XMax <= width && r.YMin > 0 && r.YMax < height / 2f, $"toast at {r} in {width}x{height}");
        // Guards against wrapping into a very narrow column, which would pass the bounds check
        // above.
        Assert.True(r.Width > 200f);
    }

    [Fact]
    public void ToastsOutliveASceneLoad()
    {
        using var run = new FrameworkRun();
        WebViewController.instance!.ShowToastMsg("kept");
        run.World.Scenes.Load("Menu");
        run.StepSeconds(0.5);
        Assert.Equal("kept", run.Toasts.View!.Current);
        // The view found after the load is the very same object, so the toast was carried over and
        // not shown again by a new view.
        Assert.Same(run.Toasts.View, run.World.FindObjectOfType<ToastView>());
    }
}
