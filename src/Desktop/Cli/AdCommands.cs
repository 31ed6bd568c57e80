/*
 * Builds the "ads show" command, which runs the game with a system that keeps one simulated
 * network's ad on screen. The command's action turns the parse into game options, creates the
 * host, registers the scenes, adds the ad loop to the world and then runs the host. The loop is
 * polled before each render: it waits while any overlay page is open, starts the networks once,
 * and then either shows the chosen ad or asks for one to be loaded. Closing an ad therefore leads
 * to the next without any event being handled.
 */
using System.CommandLine;
using Orchard.Content;
using Orchard.Desktop.Hosting;
using Orchard.Engine;
using Orchard.Platform;
using Orchard.Platform.Simulated;

namespace Orchard.Desktop.Cli;

/// <summary>
/// "ads show NETWORK KIND": the game with one simulated network's ad over it, shown again each time it closes, to
/// look at the ad pages (and take a picture of them with --screenshot). Full screen, or a window of --size; the --sim knobs apply.
/// </summary>
public static class AdCommands
{
    /// <summary>
    /// A name added here also needs a case in AdLoop's switch, or it is treated as "vendor".
    /// </summary>
    private static readonly string[] Networks = ["ironsource", "admob", "vendor"];
    private static readonly string[] Kinds = ["interstitial", "rewarded"];

    public static Command Create(GameCommandLine cli)
    {
        ArgumentNullException.ThrowIfNull(cli);
        var network = new Argument<string>("network") { Description = "ironsource, admob or vendor." };
        network.AcceptOnlyFromAmong(Networks);
        var kind = new Argument<string>("kind") { Description = "interstitial or rewarded." };
        kind.AcceptOnlyFromAmong(Kinds);
        var shot = new Option<string?>("--screenshot") { Description = "Save the window as a PNG picture in FILE once, after --screenshot-at seconds.", HelpName = "FILE" };
        var at = new Option<double?>("--screenshot-at") { Description = "When to take the --screenshot, in seconds after the first frame (default 1).", HelpName = "SECONDS" };
        // Kept as text and parsed in the action, unlike the game's own --size, which is not shared
        // with subcommands.
        var size = new Option<string?>("--size") { Description = "Open the window W pixels wide and H tall.", HelpName = "WxH" };
        var show = new Command("show", "Show a simulated network's ad over the game in the window, again each time it closes.") { network, kind, shot, at, size };
        show.SetAction(parse =>
        {
            string? file = parse.GetValue(shot);
            WindowSize? windowSize = null;
            if (parse.GetValue(size) is { } text)
            {
                // Reported in the same form and with the same exit code as errors found while
                // parsing; the host has not been created yet.
                if (!WindowSize.TryParse(text, out WindowSize parsed, out string error))
                {
                    parse.InvocationConfiguration.Error.WriteLine($"{GameCommandLine.ProgramName}: --size: {error}");
                    return ExitCodes.Usage;
                }
                windowSize = parsed;
            }
            // The shared options, such as --data-dir and --sim, come from the common reader; the
            // picture, size and screen mode are then replaced by this command's own. Without
            // --size the game runs full screen.
            GameOptions options = cli.ReadOptions(parse) with
            {
                ScreenshotPath = string.IsNullOrWhiteSpace(file) ? null : Path.GetFullPath(file),
                ScreenshotAt = parse.GetValue(at) ?? 1.0,
                Size = windowSize,
                FullScreen = windowSize == null,
            };
            using GameHost host = GameHost.Create(options);
            ContentRoot.RegisterScenes(host.World, framework: false);
            // Added before Run, so the loop is in place from the first frame. Both arguments are
            // required and checked against the lists above, hence the null-forgiving operator.
            host.World.AddSystem(new AdLoop(host.World, parse.GetValue(network)!, parse.GetValue(kind) == "rewarded", windowSize == null));
            return host.Run();
        });
        return new Command("ads", "Look at the simulated ad networks' pages.") { show };
    }

    /// <summary>Shows the chosen ad as soon as the network has one, and again after each close.</summary>
    private sealed class AdLoop(World world, string network, bool rewarded, bool fullScreen) : IWorldSystem
    {
        /// <summary>
        /// Set on the first pass that finds the networks and no open page, so they are initialised
        /// only once.
        /// </summary>
        private bool _started;

        void IWorldSystem.BeforeRender()
        {
            // Full screen whatever the game's own start-up asks, so the page is seen at the screen's shape.
            if (fullScreen) world.Screen.FullScreen = true;
            SimulatedAdNetworks? nets = world.Services.Get<SimulatedAdNetworks>();
            // An open page, the ad itself included, holds everything back; the first pass after it
            // closes goes on to the next ad.
            if (nets == null || world.Overlays.Pages.Count > 0) return;
            if (!_started)
            {
                _started = true;
                nets.AdMob.Initialize("preview");
                // Both ad units are started, whichever kind was asked for.
                nets.IronSource.Init("preview", IronSourceAdUnit.RewardedVideo);
                nets.IronSource.Init("preview", IronSourceAdUnit.Interstitial);
                nets.VendorAds.Initialize("preview");
            }
            switch (network)
            {
                case "admob" when rewarded:
                    if (nets.AdMob.RewardedVideo.IsLoaded())
                    {
                        nets.AdMob.RewardedVideo.Show();
                        _loading = false;
                    }
                    else if (!_loading)
                    {
                        // Remembers that a request is out, so the passes until the ad arrives do
                        // not ask again; showing the ad clears it for the next round.
                        _loading = true;
                        nets.AdMob.RewardedVideo.LoadAd(AdMobRequest.Default, "preview");
                    }
                    break;
                case "admob":
                    _interstitial ??= nets.AdMob.CreateInterstitial("preview");
                    if (_interstitial.IsLoaded())
                    {
                        _interstitial.Show();
                        // Each interstitial object is shown once; dropping it makes the next pass
                        // create a new one.
                        _interstitial = null;
                    }
                    else _interstitial.LoadAd(AdMobRequest.Default);
                    break;
                case "ironsource" when rewarded:
                    // Nothing is requested here: the loop just polls until a rewarded video is
                    // available.
                    if (nets.IronSource.IsRewardedVideoAvailable()) nets.IronSource.ShowRewardedVideo();
                    break;
                case "ironsource":
                    if (nets.IronSource.IsInterstitialReady()) nets.IronSource.ShowInterstitial();
                    else nets.IronSource.LoadInterstitial();
                    break;
                default:
                    // Only "vendor" gets here. The kind is chosen by placement name, and the
                    // callback ignores the outcome because the loop watches the open pages
                    // instead.
                    string placement = rewarded ? "rewardedVideo" : "video";
                    if (nets.VendorAds.IsReady(placement)) nets.VendorAds.Show(placement, _ => { });
                    break;
            }
        }

        private IAdMobInterstitial? _interstitial;
        private bool _loading;
    }
}
