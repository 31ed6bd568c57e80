using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Framework;
using Orchard.Platform.Simulated;

namespace Orchard.Tests.Framework;

/// <summary>
/// A headless world with the simulated ad networks, the adapter, an ad manager to take its answers, and helpers to
/// wait for ads, watch or skip them and record every answer the adapter gives.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public AdFixture(ulong seed = 7, params string[] knobs)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(seed) { FrameTime = 1.0 / 30.0 };
        Knobs = new SimKnobs();
        SimulatedAdNetworks.DeclareKnobs(Knobs);
        // Quick, certain networks unless a case says otherwise.
        foreach (string pair in (string[])["ironsource.latency=0.3", "admob.latency=0.3", "vendor.latency=0.3", "ironsource.fill=1", "admob.fill=1", "vendor.fill=1", "ironsource.expire=0", "admob.expire=0", "vendor.expire=0", "ads.close.seconds=2", "ads.rewarded.seconds=4"])
            Set(pair);
        foreach (string pair in knobs) Set(pair);
        Networks = SimulatedAdNetworks.Install(World, Knobs);
        // The ad manager only takes the adapter's answers here: on an inactive object its own start-up never runs.
        SceneObject manager = World.CreateObject("AdManager");
        manager.SetActive(false);
        AdManager.instance = manager.AddComponent<AdManager>();
        SceneObject holder = World.CreateObject("AdController");
        World.KeepAcrossLoads(holder);
        Adapter = holder.AddComponent<AdController>();
        Rearm();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SimKnobs Knobs { get; }
    public SimulatedAdNetworks Networks { get; }
    public AdController Adapter { get; }

    /// <summary>Every answer the adapter gave, in order.</summary>
    public List<bool> Answers { get; } = new();

    public void Set(string pair)
    {
        if (!Knobs.TrySet(pair, requireDeclared: true, out string error)) throw new ArgumentException(error);
    }

    private void Rearm() => AdManager.instance!.RewardSuccessEvent = rewarded =>
    {
        Answers.Add(rewarded);
        Rearm();
    };

    /// <summary>The ad page on screen, or null.</summary>
    public SimulatedAdPage? Page => World.Overlays.Pages.OfType<SimulatedAdPage>().FirstOrDefault();

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until an ad page is up; fails the test after <paramref name="seconds"/>.</summary>
    public SimulatedAdPage WaitForPage(double seconds = 3)
    {
        Assert.True(Host.StepUntil(() => Page != null, seconds), "no ad page opened");
        return Page!;
    }

    /// <summary>Watches the ad page on screen to its end and taps its close control.</summary>
    public void Watch()
    {
        SimulatedAdPage page = WaitForPage();
        Assert.True(Host.StepUntil(() => page.IsCompleted || (!page.IsRewarded && page.CanClose), 30), "the ad never ended");
        Host.Step();
        Assert.True(Host.TapControl(SimulatedAdPage.ClosePath), "no close control to tap");
        Host.StepFrames(2);
    }

    /// <summary>Closes the ad page on screen as soon as its close control shows (a skip, for a rewarded video).</summary>
    public void Skip()
    {
        SimulatedAdPage page = WaitForPage();
        Assert.True(Host.StepUntil(() => page.CanClose, 30), "the close control never showed");
        Host.Step();
        Assert.True(Host.TapControl(SimulatedAdPage.ClosePath), "no close control to tap");
        Host.StepFrames(2);
    }

    public int LogCount(string text) => Host.LogLines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
