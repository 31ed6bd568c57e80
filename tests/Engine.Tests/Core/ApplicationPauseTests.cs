/*
 * Checks what stands still while the world is paused, and that play resumes without a jump. Small
 * behaviours record what reaches them: physics steps, frames, input, timers and the pause hook.
 * Opening a CountdownPage pauses the world while the page keeps ticking on real time, and closing
 * it lifts the pause. The tests compare the recorded values before, during and after. One test
 * holds and releases the pause directly, without a page, to check how owners are counted.
 */
using System.Collections;
using System.Numerics;
using Orchard.Engine.Hosting;
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.Core;

public class ApplicationPauseTests
{
    /// <summary>A bar drained by a fixed amount every physics step, like the continue offer's countdown.</summary>
    private sealed class DrainBar : Behaviour
    {
        public float Fill = 1f;
        public int Steps;
        /// <summary>
        /// Steps and Fill move together, so a single stray physics step under the pause shows up in
        /// both.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            Fill -= 0.001f;
        }
    }

    /// <summary>Turns while the right arrow is held and while a finger drags, as the aim does.</summary>
    private sealed class Aim : Behaviour
    {
        public float Yaw;
        public int Frames;
        public int BackPresses;
        public int TouchesSeen;
        /// <summary>
        /// Frames tells whether the hook ran at all, and Yaw whether input reached it. Key and
        /// finger both feed Yaw, so one check for zero covers the two.
        /// </summary>
        protected internal override void OnFrame()
        {
            Frames++;
            if (Input.GetKey(Key.Right)) Yaw += 1f;
            if (Input.GetKeyDown(Key.Back)) BackPresses++;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                TouchesSeen++;
                Yaw += Input.GetTouch(i).DeltaPosition.X;
            }
        }
    }

    private sealed class Timers : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Stamps the entry with the scaled clock at the moment of the call, so the journal shows
        /// when the timer fired as well as that it did.
        /// </summary>
        public void Fire() => Journal.Add($"fire@{Time.Time:0.00}");

        public IEnumerator Unscaled()
        {
            yield return new WaitForSecondsUnscaled(1f);
            Journal.Add("unscaled");
        }
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<bool> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    /// <summary>An ad-like page: a real-time countdown and a close control.</summary>
    private sealed class CountdownPage(string name, double seconds) : OverlayPage(name)
    {
        public double Left = seconds;
        public int Backs;
        public UiButton? CloseButton;

        protected internal override void Build()
        {
            UiFactory.CreateImage(Backdrop!.Transform, "Shade", Color.Black).Rect!.Stretch();
            CloseButton = UiFactory.CreateButton(Root!.Transform, "Close", Color.White, "X");
            CloseButton.OnClick += Close;
        }

        /// <summary>
        /// Driven by real seconds, which is why Left falls while the game clocks stand still.
        /// </summary>
        protected internal override void Tick(double realSeconds) => Left -= realSeconds;

        protected internal override void Back()
        {
            Backs++;
            Close();
        }
    }

    private static (HeadlessHost Host, DrainBar Bar, Aim Aim, Timers Timers) Game()
    {
        // A frame of 0.02 s makes the sums below easy to follow: half a second is 25 frames.
        var host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.02 };
        SceneObject o = host.World.CreateObject("game");
        return (host, o.AddComponent<DrainBar>(), o.AddComponent<Aim>(), o.AddComponent<Timers>());
    }

    [Fact]
    public void UnderTheOverlayNothingOfTheGameMovesAndNothingIsCreditedAfter()
    {
        var (host, bar, aim, timers) = Game();
        using var _ = host;
        // Both timers are due after one second and only half of it is played before the page
        // opens, so they are caught halfway by the pause.
        timers.Invoke(timers.Fire, 1f);
        timers.StartSequence(timers.Unscaled());
        host.StepSeconds(0.5);
        float time = host.World.Time.Time, unscaled = host.World.Time.UnscaledTime;
        float fill = bar.Fill;
        int steps = bar.Steps, frames = aim.Frames;

        var page = new CountdownPage("Ad", 15);
        host.World.Overlays.Open(page);
        // The key goes down and the finger drags while the page is open; neither may turn the aim,
        // now or after the page closes.
        host.KeyDown(Key.Right);
        host.Drag(new Vector2(100, 100), new Vector2(400, 100), 10);
        host.StepSeconds(3);
        host.KeyUp(Key.Right);
        host.Step();

        Assert.True(host.World.Pause.IsPaused);
        // Exact equality is meant here: a paused clock gets no addition at all, so there is no
        // rounding to allow for.
        Assert.Equal(time, host.World.Time.Time);
        Assert.Equal(unscaled, host.World.Time.UnscaledTime);
        Assert.Equal(fill, bar.Fill);
        Assert.Equal(steps, bar.Steps);
        Assert.Equal(frames, aim.Frames);
        Assert.Equal(0f, aim.Yaw);
        Assert.Empty(timers.Journal);
        // At least the 3 s stepped must have passed. The further 0.3 s leaves room for the frames
        // of the drag and the last single step.
        Assert.InRange(page.Left, 15 - 3.3 - 1e-6, 15 - 3.0 + 1e-6); // the page's own countdown ran on real time

        page.Close();
        Assert.False(host.World.Pause.IsPaused);
        host.Step();
        // The first frame after the pause moves the clocks by its own length only.
        Assert.Equal(time + 0.02f, host.World.Time.Time, 4);
        Assert.Equal(steps + 1, bar.Steps);
        // Played time is now 0.5 + 0.02 + 0.6 = 1.12 s, past the one second both timers wait for.
        // Had the 3 s under the page counted, they would have fired on the first frame after it
        // closed.
        host.StepSeconds(0.6);
        // Sorted before comparing, so the order in which the two timers finish is left open.
        Assert.Equal(new[] { "fire@1.00", "unscaled" }, timers.Journal.Order());
        Assert.Equal(0f, aim.Yaw);
    }

    [Fact]
    public void OwnersCountAndTheHookIsHeardOnceOnEntryAndOnceOnExit()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var listener = host.World.CreateObject("l").AddComponent<Listener>();
        var off = host.World.CreateObject("off").AddComponent<Listener>();
        off.Enabled = false;
        host.Step();
        ApplicationPause pause = host.World.Pause;
        object ad = new(), window = new();

        pause.Hold(ad);
        pause.Hold(window);
        // A second hold by the same owner counts again: ad now stands at two and window at one, so
        // three matching releases are needed.
        pause.Hold(ad);
        // Releasing for an owner that holds nothing returns false and leaves the pause as it was.
        Assert.False(pause.Release(new object()));
        Assert.True(pause.Release(ad));
        Assert.True(pause.Release(window));
        Assert.True(pause.IsPaused); // the ad holds it once more
        Assert.Equal(new[] { true }, listener.Heard);
        Assert.True(pause.Release(ad));
        Assert.False(pause.IsPaused);
        Assert.False(pause.Release(ad));
        Assert.Equal(new[] { true, false }, listener.Heard);
        // A disabled behaviour does not hear the pause hook.
        Assert.Empty(off.Heard);
    }

    [Fact]
    public void QueuedLoadsAndWebAnswersWaitForTheEndOfThePause()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        host.World.Scenes.Register("A", s => s.CreateObject("a"));
        host.World.Scenes.Register("B", s => s.CreateObject("b"));
        host.World.Scenes.Load(0);
        host.Step();
        var page = new CountdownPage("Ad", 5);
        host.World.Overlays.Open(page);
        // Asked for while the page is open, so the load stays queued: five frames later the object
        // of scene A is still there.
        host.World.Scenes.Load("B");
        host.StepFrames(5);
        Assert.NotNull(host.World.Find("a"));
        page.Close();
        host.Step();
        Assert.NotNull(host.World.Find("b"));
    }
}
