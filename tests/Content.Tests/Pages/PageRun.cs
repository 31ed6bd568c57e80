using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;

namespace Orchard.Content.Tests.Pages;

/// <summary>
/// A headless run for the front-end pages, with every static of the game cleared first and last so
/// each test starts like a fresh process.
/// </summary>
internal sealed class PageRun : IDisposable
{
    public PageRun(int width = 1280, int height = 720, ISettingsStore? settings = null)
    {
        ResetStatics();
        Host = new HeadlessHost(settings: settings);
        World.Screen.Width = width;
        World.Screen.Height = height;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ISettingsStore Store => World.Settings;

    /// <summary>Opens a scene holding one canvas that <paramref name="fill"/> fills, and runs its first frame.</summary>
    public void OpenCanvas(Action<Transform> fill)
    {
        World.Scenes.Register("Page", scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>().Stretch();
            // Laid out like the game's canvases.
            canvas.AddComponent(new Canvas { MinimumLayoutSize = Orchard.Content.Hud.HudStyle.MinimumLayout });
            fill(canvas.Transform);
        });
        World.Scenes.Load("Page");
        Host.Step();
    }

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool Logged(string line) => Host.LogLines.Any(l => l.Message == line);

    /// <summary>What the UI paints now, in paint order.</summary>
    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        World.Ui.BuildDrawList(items);
        return items;
    }

    /// <summary>Taps a button at its centre through the UI event system.</summary>
    public void Tap(UiButton button) => Host.Tap(button.GetComponent<UiRect>()!.WindowRect.Center);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    public static void ResetStatics() => GameStatics.Reset();
}
