using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Platform;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Tests.Framework;

/// <summary>
/// The framework's reward pages as the start scene builds them, with an ad manager beside them, the analytics and
/// toast stand-ins, and every static cleared first and last. The welcome gift counts as given, so the ad manager's
/// own start-up only waits for the menu.
/// </summary>
internal sealed class FrameworkRun : IDisposable
{
    public FrameworkRun(int width = 1280, int height = 720, bool welcomeGiven = true)
    {
        GameStatics.Reset();
        Host = new HeadlessHost();
        World.Screen.Width = width;
        World.Screen.Height = height;
        if (welcomeGiven) World.Settings.SetString("IsGotWelcomeGift", "true");
        Analytics = new SimulatedAnalytics(World.Log, stateDirectory: null, session: "test");
        Toasts = new SimulatedToasts(World);
        World.Services.Set<IAnalytics>(Analytics);
        World.Services.Set<IToastService>(Toasts);
        DeploymentSettings.Use(World, DeploymentSettings.Load(ContentRoot.DeploymentFile));
        World.Scenes.Register("Start", scene =>
        {
            Root = FrameworkPopUps.Build(scene);
            SceneObject ads = scene.CreateObject("Ads");
            Ads = ads.AddComponent(new AdManager { WelcomeGiftReward = 500, RewardToWatchAnotherVideo = 50 });
            AdManager.instance = Ads;
        });
        World.Scenes.Register("Menu", _ => { });
        World.Scenes.Load("Start");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SimulatedAnalytics Analytics { get; }
    public SimulatedToasts Toasts { get; }
    public SceneObject Root { get; private set; } = null!;
    public AdManager Ads { get; private set; } = null!;

    public CallbacksController Callbacks => CallbacksController.instance!;
    public CoinsAddedPopUp PopUp => CoinsAddedPopUp.instance!;
    public WelcomeGiftPage Welcome => WelcomeGiftPage.instance!;

    public int Balance => World.Settings.GetInt("totalMoney");

    public T Find<T>(string path, SceneObject? under = null) where T : Component
    {
        Transform t = (under ?? Root).Transform;
        foreach (string name in path.Split('/')) t = t.Children.Single(c => c.Object.Name == name);
        return t.Object.GetComponent<T>()!;
    }

    public string Label(string path) => Find<UiText>(path).Text;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool Logged(string line) => Host.LogLines.Any(l => l.Message == line);

    /// <summary>A finger down and up on the centre of <paramref name="control"/>, through the UI's hit test.</summary>
    public void Tap(Component control) => Host.Tap(control.GetComponent<UiRect>()!.WindowRect.Center);

    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        World.Ui.BuildDrawList(items);
        return items;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
