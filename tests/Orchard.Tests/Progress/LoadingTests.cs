/*
 * Drives the loading screen through a real scene change and watches its bar, its text and the
 * moment its load begins. OpenLoading registers both scenes, opens the loading one and steps once;
 * each test then steps the host and reads the screen's load operation. The name of the scene to
 * load travels in the static Loading.nextlevel.
 */
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>The loading screen: the background load of the next scene and its bar and text.</summary>
public class LoadingTests
{
    /// <summary>Registers the loading scene and a target scene that is built in chunks reporting <paramref name="chunks"/>.</summary>
    private static Loading OpenLoading(FrontEndHost run, string target, params float[] chunks)
    {
        // Filled in by the scene builder below, so it holds a screen only once the loading scene
        // has been built.
        Loading screen = null!;
        run.World.Scenes.Register("Loading", scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            UiImage bar = UiFactory.CreateImage(canvas.Transform, "Bar", Color.White);
            bar.FillMethod = UiFillMethod.Horizontal;
            bar.FillAmount = 0f;
            screen = canvas.AddComponent(new Loading { fillBar = bar, progressTxt = UiFactory.CreateText(canvas.Transform, "Text", "") });
        });
        run.World.Scenes.Register(target, Chunks);
        run.World.Scenes.Load("Loading");
        run.Step();
        return screen;

        IEnumerable<float> Chunks(Scene scene)
        {
            foreach (float c in chunks)
            {
                scene.CreateObject("Chunk");
                // Each yielded share ends one chunk of the build, which lets the loading screen be
                // seen part-way.
                yield return c;
            }
            scene.CreateObject("Done");
        }
    }

    [Fact]
    public void TheBarAndTextStretchTheLoadsProgressToReachTheirEndAtNinetyPercent()
    {
        using var run = new FrontEndHost();
        // The engine reports 0.9 × the builder's share: 0.5 after the first chunk, 0.9 after the second.
        Loading screen = OpenLoading(run, "InGame", 5f / 9f, 1f);
        Assert.Same(screen, Loading.instance);
        Assert.Equal("InGame", Loading.nextlevel);
        Assert.Null(screen.AsyncOperationObj);

        var seen = new List<(float Progress, float Bar, string Text)>();
        while (run.World.Scenes.ActiveScene.Name == "Loading")
        {
            run.Step();
            // Only samples taken while the load is unfinished count, as the last step may already
            // have opened the target scene.
            if (screen.AsyncOperationObj is { IsDone: false } op) seen.Add((op.Progress, screen.fillBar!.FillAmount, screen.progressTxt!.Text));
            Assert.True(run.World.Time.Time < 2f, "the next scene never opened");
        }
        // The bar fills at 1.15 times the progress (0.5 gives 0.575) and the text at progress over
        // 0.9 (0.5 gives 55.6, shown as 56).
        Assert.Contains(seen, s => Math.Abs(s.Progress - 0.5f) < 1e-5f && Math.Abs(s.Bar - 0.575f) < 1e-5f && s.Text == "LOADING 56%");
        // Here 0.9 × 1.15 is 1.035, so this also proves that the bar stops at 1.
        Assert.Contains(seen, s => Math.Abs(s.Progress - 0.9f) < 1e-5f && s.Bar == 1f && s.Text == "LOADING 100%");
        Assert.Equal("InGame", run.World.Scenes.ActiveScene.Name);
        Assert.NotNull(run.World.Find("Done"));
    }

    [Fact]
    public void ANamedNextSceneIsLoadedInsteadAndTheNameIsKept()
    {
        using var run = new FrontEndHost();
        // The default target exists too, so a screen that ignored the name would open the wrong
        // scene.
        run.World.Scenes.Register("InGame", _ => { });
        Loading.nextlevel = "Fair";
        OpenLoading(run, "Fair", 1f);
        Assert.True(run.Host.StepUntil(() => run.World.Scenes.ActiveScene.Name == "Fair", 1.0));
        Assert.Equal("Fair", Loading.nextlevel);
    }

    [Fact]
    public void NothingLoadsBeforeATenthOfASecond()
    {
        using var run = new FrontEndHost();
        Loading screen = OpenLoading(run, "InGame", 1f);
        run.StepSeconds(0.08);
        Assert.Null(screen.AsyncOperationObj);
        Assert.Equal("", screen.progressTxt!.Text);
        // The total is now at least 0.13 s, past the 0.1 s wait.
        run.StepSeconds(0.05);
        Assert.NotNull(screen.AsyncOperationObj);
    }
}
