using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Net;
using Orchard.Engine.Storage;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>An ad adapter that writes down every call with the game time it came at, and can answer rewarded videos.</summary>
internal sealed class FakeAdapter(World world) : IAdAdapter
{
    public readonly List<(string Call, float Time)> Calls = [];

    /// <summary>Called inside each rewarded-video show, as a network that answers at once would.</summary>
    public Action<string>? OnVideoShow { get; set; }

    public bool IsEnableVendorInterstital { get; set; }
    public bool IsEnableVendorReward { get; set; }

    public IEnumerable<string> Names => Calls.Select(c => c.Call);

    private void Add(string call) => Calls.Add((call, world.Time.Time));

    public void RequestAdmobInterstitial() => Add("admob.load");
    public void LoadIronSourceInterstitial() => Add("ironsource.load");
    public void ShowIronSourceInterstitial() => Add("ironsource.show");
    public void ShowAdmobInterstitial() => Add("admob.show");
    public void ShowVendorAd() => Add("vendor.show");
    public void RequestAdmobRewardBasedVideo() => Add("admob.video.load");
    public void ShowIronSourceRewardVideo() => Video("ironsource.video");
    public void ShowAdmobRewardBasedVideo() => Video("admob.video");
    public void ShowVendorRewardedVideoAd() => Video("vendor.video");

    private void Video(string call)
    {
        Add(call);
        OnVideoShow?.Invoke(call);
    }
}

/// <summary>
/// A headless run with the ad manager on a start-scene object (and a fake adapter), a menu scene at build
/// index 1, and every static cleared first and last. The network reads online unless a test says otherwise.
/// </summary>
internal sealed class AdScene : IDisposable
{
    public AdScene(Action<AdManager>? setUp = null, ISettingsStore? settings = null, bool startUp = false, Action<SceneObject>? addToRoot = null)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(settings: settings) { FrameTime = 0.25 };
        World.Application.Network.Mode = NetworkMode.Online;
        Adapter = new FakeAdapter(World);
        World.Scenes.Register("Start", scene =>
        {
            SceneObject root = scene.CreateObject("Framework");
            root.AddComponent<DontDestroyOnLoad>();
            Loading = root.CreateChild("Loading");
            Loading.SetActive(false);
            addToRoot?.Invoke(root);
            var manager = new AdManager { Loading = Loading, Adapter = Adapter };
            setUp?.Invoke(manager);
            Manager = root.AddComponent(manager);
        });
        World.Scenes.Register("Menu", scene => scene.CreateObject("MenuMarker"));
        // Tests of the page actions start with the welcome gift given, so the start-up only waits for the menu.
        if (!startUp) World.Settings.SetString(AdManager.IsGotWelcomeGiftKey, "true");
        World.Scenes.Load(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FakeAdapter Adapter { get; }
    public AdManager Manager { get; private set; } = null!;
    public SceneObject Loading { get; private set; } = null!;

    public bool MenuOpen => World.Scenes.ActiveScene.Name == "Menu";

    /// <summary>Steps whole frames until game time reaches <paramref name="time"/>.</summary>
    public void StepTo(float time)
    {
        while (World.Time.Time < time - 1e-4f) Host.Step();
    }

    public bool Logged(string fragment) => Host.LogSink.Contains(fragment);

    public int LogCount(string fragment) => Host.LogLines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
