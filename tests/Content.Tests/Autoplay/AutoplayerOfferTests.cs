using Orchard.Content.Autoplay;
using Orchard.Content.Scenes;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine.Hosting;
using Orchard.Engine.Net;
using Orchard.Engine.Storage;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Platform;
using Orchard.Platform.Simulated;
using Orchard.Platform.Simulated.GameServices;

namespace Orchard.Content.Tests.Autoplay;

/// <summary>
/// The demo on a later launch, with the services framework: the second session's menu opens the unlock-all-bows
/// discount over the menu, right where the play button is, and the game services' sign-in dialog over both. The
/// autoplayer cancels the dialog, closes the offer and plays; it never taps the offer's buy button (which opened the
/// store's payment sheet, was cancelled, and opened it again, for ever).
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class AutoplayerOfferTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void TheDemoClosesTheMenusUnlockAllOfferAndPlaysTheLevelWithoutBuying()
    {
        GameStatics.Reset();
        SoundSet.WarmUp();
        Assert.True(SpinWait.SpinUntil(() => SoundSet.TryShared(out _), TimeSpan.FromSeconds(30)), "the sounds were never made");
        var store = new MemorySettingsStore();
        store.SetInt(AdManager.SessionCountKey, 1);
        using var host = new HeadlessHost(5, store);
        host.World.Application.Network.Mode = NetworkMode.Online;
        var knobs = new SimKnobs();
        SimulatedAdNetworks.DeclareKnobs(knobs);
        SimulatedGameServices.DeclareKnobs(knobs);
        SimulatedStore.DeclareKnobs(knobs);
        knobs.Set("ads.close.seconds", "1");
        host.World.Services.Set(knobs);
        SimulatedAdNetworks.Install(host.World, knobs);
        // The game services' sign-in dialog comes over the menu and its offer, and pauses the game under it.
        SimulatedGameServices games = SimulatedGameServices.Install(host.World, knobs, dataFolder: null, TimeProvider.System);
        SimulatedStore.Install(host.World, knobs, dataDirectory: null);
        host.World.Services.Set<IToastService>(new SimulatedToasts(host.World));
        ContentRoot.RegisterScenes(host.World);
        host.World.Scenes.Load(0);
        Autoplayer player = Autoplayer.Attach(host.World, 5, campaign: true);
        // The configuration (the picture the menu promotes) is read on a worker thread while the loading screen waits
        // for it, 8 s of game time at most: up to the menu a frame of 1/60 s takes at least 20 ms, so even a slow read
        // on a busy machine is not outrun (the menu comes as soon as the read is done).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (GameManager._instance is not { IsLive: true } && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(20);
        }

        bool offered = false, asked = false, promoted = false;
        bool played = host.StepUntil(() =>
        {
            offered |= UpgradesInAppPage.instance is { Object.ActiveInHierarchy: true };
            asked |= offered && games.Dialog != null;
            promoted |= MenuAdPage.instance?.Page is { ActiveInHierarchy: true };
            return player.Outcomes.Count > 0;
        }, maxSeconds: 120);

        Assert.True(offered, "the second session's menu never showed the unlock-all discount");
        Assert.True(asked, "the sign-in dialog never came over the offer");
        Assert.False(games.IsAuthenticated);
        Assert.True(played, "the demo never finished a level");
        Assert.True(promoted, "the menu's cross-promotion picture never came");
        Assert.DoesNotContain(host.LogLines, l => l.Message == "----- BuyClicked");
        Assert.DoesNotContain(host.LogLines, l => l.Message.StartsWith("MenuAdLink=", StringComparison.Ordinal));
        Assert.False(UpgradesInAppPage.instance!.Object.ActiveInHierarchy);
        Assert.True(player.Outcomes[0].Won, player.Outcomes[0].ToString());
    }
}
