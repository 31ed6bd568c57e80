/*
 * Runs the UI motion components in a small canvas scene and checks where their objects stand at
 * chosen moments. OpenCanvas builds the scene and lets each test fill it; the test then activates,
 * taps or steps, and compares positions, scales and tween counts. Step lengths are picked to fall
 * inside a delay, in mid-motion or after the end, so changing a duration or delay means working
 * them out again.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;
using Orchard.Progress;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Progress;

/// <summary>The UI motion behaviours: slide-ins, pop-ins, the press punch, the staggered page entrance, the slow-motion freeze.</summary>
public class MotionTests
{
    /// <summary>
    /// Runs the fill callback inside the scene builder and hands back the canvas transform that the
    /// builder stored. Objects captured by the callback are therefore ready when this returns.
    /// </summary>
    private static Transform OpenCanvas(FrontEndHost run, Action<Transform> fill)
    {
        Transform root = null!;
        run.Open("Page", scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            root = canvas.Transform;
            fill(root);
        });
        return root;
    }

    private static UiButton Button(Transform parent, string name, Vector2 offset)
    {
        UiButton button = UiFactory.CreateButton(parent, name, Color.White, name);
        button.GetComponent<UiRect>()!.Centre(new Vector2(160f, 80f), offset);
        return button;
    }

    [Fact]
    public void AStaggeredPageIgnoresTouchesForItsFirstSixTenthsOfASecondOnEveryActivation()
    {
        using var run = new FrontEndHost();
        UiButton play = null!;
        SceneObject page = null!;
        SceneObject?[] top = [];
        OpenCanvas(run, root =>
        {
            page = UiFactory.CreateRect(root, "Page").Stretch().Object;
            // Inactive while it is being built, so the entrance begins at the activation under
            // test and not when the scene opens.
            page.SetActive(false);
            play = Button(page.Transform, "Play", new Vector2(0f, -200f));
            SceneObject title = UiFactory.CreateText(page.Transform, "Title", "Store").Object;
            // The empty entry checks that a gap in the list does not stop the entrance.
            top = [title, null, UiFactory.CreateText(page.Transform, "Sub", "").Object];
            SceneObject footer = UiFactory.CreateText(page.Transform, "Footer", "").Object;
            page.AddComponent(new Trackstweener { movefromTop_obj = top, fromDown_obj = [footer], Test = [play.TargetImage] });
        });
        int clicks = 0;
        play.OnClick += () => clicks++;
        Vector2 home = play.GetComponent<UiRect>()!.WindowRect.Center;

        page.SetActive(true);
        run.StepSeconds(0.3);
        // Only 0.3 s have passed since the activation, half of the 0.6 s during which touches are
        // ignored.
        run.Host.Tap(home);
        Assert.Equal(0, clicks);

        // Closed and opened again half-way through its entrance: the count starts again.
        page.SetActive(false);
        page.SetActive(true);
        // This is 0.7 s after the first activation but 0.4 s after the second. A tap would count
        // here if reopening had not restarted the wait.
        run.StepSeconds(0.4);
        run.Host.Tap(home);
        Assert.Equal(0, clicks);

        // One second after the second activation the touches are let through again, and the title
        // is back in its place.
        run.StepSeconds(0.6);
        Assert.Equal(Vector3.Zero, top[0]!.Transform.Position);
        run.Host.Tap(home);
        Assert.Equal(1, clicks);
        Assert.True(run.Logged("Footer :a: " + Vector3.Zero));
    }

    [Fact]
    public void StaggeredElementsStartOffsetByValAndKeepTheirPlaceInTheDelaySequence()
    {
        using var run = new FrontEndHost();
        SceneObject page = null!, a = null!, c = null!, s = null!;
        OpenCanvas(run, root =>
        {
            page = UiFactory.CreateRect(root, "Page").Stretch().Object;
            page.SetActive(false);
            a = UiFactory.CreateRect(page.Transform, "A").Object;
            c = UiFactory.CreateRect(page.Transform, "C").Object;
            s = UiFactory.CreateRect(page.Transform, "S").Object;
            page.AddComponent(new Trackstweener { fromLeft_obj = [a, null, c], scalefrom_obj = [s] });
        });
        page.SetActive(true);
        // The offset is already there when SetActive returns, before any step, so no frame shows
        // the elements at their final place.
        Assert.Equal((-700f, -700f), (a.Transform.Position.X, c.Transform.Position.X));
        Assert.Equal(Vector3.Zero, s.Transform.LocalScale);
        // Delays: a 0.1 s, c 0.3 s (the empty entry keeps its slot).
        run.StepSeconds(0.2);
        // At 0.2 s A has been moving for 0.1 s, while C still has 0.1 s of its delay to wait.
        Assert.NotEqual(-700f, a.Transform.Position.X);
        Assert.Equal(-700f, c.Transform.Position.X);
        // By 1.4 s in all, the delays and the motions are over.
        run.StepSeconds(1.2);
        Assert.Equal((0f, 0f), (a.Transform.Position.X, c.Transform.Position.X));
        Assert.Equal(Vector3.One, s.Transform.LocalScale);
    }

    /// <summary>
    /// Each side shifts the start along one axis only: valx serves left and right, valy top and
    /// down. The value 7 is no named side and gives no shift, so the box starts at home.
    /// </summary>
    [Theory]
    [InlineData(moveFromDirection.fromLeft, -30f, 0f)]
    [InlineData(moveFromDirection.fromRight, 30f, 0f)]
    [InlineData(moveFromDirection.fromTop, 0f, 20f)]
    [InlineData(moveFromDirection.fromDown, 0f, -20f)]
    [InlineData((moveFromDirection)7, 0f, 0f)]
    public void AGlideStartsAwayOnItsSideAndEndsWhereItStands(moveFromDirection side, float dx, float dy)
    {
        using var run = new FrontEndHost();
        SceneObject box = null!;
        var home = new Vector3(10f, 5f, 0f);
        OpenCanvas(run, root =>
        {
            box = UiFactory.CreateRect(root, "Box").Object;
            box.Transform.Position = home;
            box.AddComponent(new GlideMoveFrom { moveFromDir = side, valx = 30f, valy = 20f, time = 0.5f, delay = 0.2f });
        });
        // From the left, with home at x 10 and valx 30, the box starts at x -20.
        Assert.Equal(home + new Vector3(dx, dy, 0f), box.Transform.Position);
        // The delay of 0.2 s and the glide of 0.5 s end at 0.7 s, so 0.8 s is safely past them.
        run.StepSeconds(0.8);
        Assert.Equal(home, box.Transform.Position);
    }

    [Fact]
    public void APopInScalesUpAgainOnEveryActivationAndAPulseIsNotRestartedByOne()
    {
        using var run = new FrontEndHost();
        SceneObject pop = null!, pulse = null!;
        OpenCanvas(run, root =>
        {
            pop = UiFactory.CreateRect(root, "Pop").Object;
            pop.AddComponent(new GlideScaleAnimation { time = 0.4f, delay = 0f });
            pulse = UiFactory.CreateRect(root, "Pulse").Object;
            pulse.AddComponent(new GlideScaleAnimation { loop = true });
        });
        // Only x and y start from zero; z stays 1.
        Assert.Equal(new Vector3(0f, 0f, 1f), pop.Transform.LocalScale);
        run.StepSeconds(0.2);
        // Half-way through its 0.4 s the pop-in is switched off and on, which must send it back to
        // its start instead of letting it carry on.
        pop.SetActive(false);
        pop.SetActive(true);
        Assert.Equal(new Vector3(0f, 0f, 1f), pop.Transform.LocalScale);
        run.StepSeconds(0.5);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);

        run.StepSeconds(0.6);
        Assert.NotEqual(Vector3.One, pulse.Transform.LocalScale);
        // The tween and its running time are kept, because a restart would show either as another
        // component or as a smaller time.
        TweenComponent beat = pulse.GetComponent<TweenComponent>()!;
        float ran = beat.RunningTime;
        pulse.SetActive(false);
        pulse.SetActive(true);
        run.Step();
        // Exactly one tween also rules out a second pulse stacked on the first by the activation.
        Assert.Same(beat, Assert.Single(pulse.GetComponents<TweenComponent>()));
        Assert.True(beat.RunningTime > ran);
    }

    [Fact]
    public void APressPunchesTheButtonAndItSettlesBackAtItsScale()
    {
        using var run = new FrontEndHost();
        UiButton button = null!;
        OpenCanvas(run, root =>
        {
            button = Button(root, "Go", Vector2.Zero);
            button.Object.AddComponent<ButtonPunchScale>();
        });
        int clicks = 0;
        button.OnClick += () => clicks++;
        run.Host.Tap(button.GetComponent<UiRect>()!.WindowRect.Center);
        Assert.Equal(1, clicks);
        // The click and the punch both come from the same tap; the running tween is counted before
        // any further time passes.
        Assert.Equal(1, Tween.Count(button.Object));
        run.StepSeconds(0.1);
        Assert.NotEqual(1f, button.Transform.LocalScale.X);
        // 0.4 s after the tap the punch is over, and the scale must be exactly one again so that
        // repeated presses cannot add up.
        run.StepSeconds(0.3);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void DecorationsStandStillWhileTheTimeScaleIsNotOne()
    {
        using var run = new FrontEndHost();
        Animator animator = null!;
        run.Open("Page", scene =>
        {
            SceneObject deco = scene.CreateObject("Deco");
            animator = deco.AddComponent(Graphs.Animator("wave"));
            deco.AddComponent<AnimationWithTimeScale>();
        });
        Assert.True(animator.Enabled);
        run.World.Time.TimeScale = 0.2f;
        // The component compares the time scale as the game steps, so a change shows in the
        // animator only after a step.
        run.Step();
        Assert.False(animator.Enabled);
        run.World.Time.TimeScale = 1f;
        run.Step();
        Assert.True(animator.Enabled);
    }

    [Fact]
    public void TheValueTweenDemoCountsToItsTargetAndEasesItsNumberToAHundred()
    {
        using var run = new FrontEndHost();
        Test demo = null!;
        OpenCanvas(run, root => demo = root.Object.AddComponent(new Test
        {
            txt = UiFactory.CreateText(root, "Num", ""),
            txt2 = UiFactory.CreateText(root, "Target", ""),
            target = 10,
        }));
        // By 1.2 s both the count to 10 and the eased number up to 100 have ended.
        run.StepSeconds(1.2);
        Assert.Equal(10, demo.num);
        Assert.Equal(("10", "10"), (demo.txt!.Text, demo.txt2!.Text));
        Assert.Equal(100, demo.exampleInt);
        Assert.True(run.Logged("100"));
    }

    [Fact]
    public void APressReplaysOnlyTheGlidesAtRest()
    {
        using var run = new FrontEndHost();
        SceneObject slow = null!, quick = null!;
        OpenCanvas(run, root =>
        {
            slow = UiFactory.CreateRect(root, "Slow").Object;
            slow.AddComponent(new GlideMoveFrom { moveFromDir = moveFromDirection.fromLeft, valx = 100f, time = 2f });
            quick = UiFactory.CreateRect(root, "Quick").Object;
            // At 0.5 s this 0.2 s glide is at rest while the 2 s one is still under way, which
            // gives the press one of each kind.
            quick.AddComponent(new GlideMoveFrom { moveFromDir = moveFromDirection.fromRight, valx = 100f, time = 0.2f });
            root.Object.AddComponent(new Test1 { glideObjects = [slow, null, quick] });
        });
        run.StepSeconds(0.5);
        Assert.Equal(0f, quick.Transform.Position.X);
        float slowX = slow.Transform.Position.X;
        Assert.NotEqual(0f, slowX);

        run.Host.TouchDown(new Vector2(5f, 5f));
        run.Step();
        // The finished glide jumps back to its start, 100 to the right. One decimal is compared,
        // which leaves room for a first tiny movement.
        Assert.Equal(100f, quick.Transform.Position.X, 1);
        // The slow glide keeps its single tween: a press must not lay a second one over a glide in
        // progress.
        Assert.Equal(1, Tween.Count(slow));
        run.Host.TouchUp(new Vector2(5f, 5f));
        run.StepSeconds(2f);
        Assert.Equal((0f, 0f), (slow.Transform.Position.X, quick.Transform.Position.X));
    }
}
