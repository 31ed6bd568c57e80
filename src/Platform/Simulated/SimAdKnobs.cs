using System.Globalization;

namespace Orchard.Platform.Simulated;

/// <summary>The order in which a simulated network sends a rewarded video's reward and close notifications.</summary>
public enum SimNotificationOrder
{
    /// <summary>The reward as the video ends, the close when the page closes (how the networks usually behave).</summary>
    RewardClose,

    /// <summary>The close first, the reward after it.</summary>
    CloseReward,

    /// <summary>Only the close, even for a video watched to the end.</summary>
    CloseOnly,

    /// <summary>The reward twice, then the close.</summary>
    RewardTwice,
}

/// <summary>
/// The knobs of the simulated ad networks (<c>--sim KEY=VALUE</c>), per network (<c>ironsource</c>, <c>admob</c>,
/// <c>vendor</c>) and shared, and the typed reads of them.
/// </summary>
public static class SimAdKnobs
{
    /// <summary>The knob prefixes of the three networks.</summary>
    public static readonly IReadOnlyList<string> Networks = ["ironsource", "admob", "vendor"];

    public const string RewardedSeconds = "ads.rewarded.seconds";
    public const string CloseSeconds = "ads.close.seconds";
    public const string Offline = "offline";

    /// <summary>Declares every knob the simulated ad networks read.</summary>
    public static void Declare(SimKnobs knobs)
    {
        ArgumentNullException.ThrowIfNull(knobs);
        foreach (string net in Networks)
        {
            knobs.Declare($"{net}.fill", "0.9", $"chance (0..1) that a load on {net} finds an ad");
            knobs.Declare($"{net}.interstitial.fill", "", $"chance (0..1) that an interstitial load on {net} finds an ad (default: {net}.fill)");
            knobs.Declare($"{net}.rewarded.fill", "", $"chance (0..1) that a rewarded-video load on {net} finds an ad (default: {net}.fill)");
            knobs.Declare($"{net}.latency", "1.5", $"seconds a load on {net} takes");
            knobs.Declare($"{net}.showfail", "0", $"chance (0..1) that a show on {net} fails");
            knobs.Declare($"{net}.noopen", "0", $"chance (0..1) that a show on {net} never opens and never answers");
            knobs.Declare($"{net}.order", "reward-close", $"order of the reward and close notifications on {net}: reward-close, close-reward, close-only or reward-twice");
            knobs.Declare($"{net}.expire", "3600", $"seconds until an ad loaded on {net} expires unseen (0: never)");
        }
        knobs.Declare(RewardedSeconds, "15", "length of a rewarded video in seconds");
        knobs.Declare(CloseSeconds, "5", "seconds before an ad's close control appears");
        knobs.Declare(Offline, "false", "true: every stand-in behaves as without a network");
    }

    /// <summary>The fill chance of one kind of ad: the kind's own knob when set, else the network's.</summary>
    public static double Fill(SimKnobs knobs, string net, bool rewarded)
    {
        double all = knobs.GetChance($"{net}.fill", 0.9);
        return knobs.GetChance($"{net}.{(rewarded ? "rewarded" : "interstitial")}.fill", all);
    }

    public static double Latency(SimKnobs knobs, string net) => Math.Max(0, knobs.GetDouble($"{net}.latency", 1.5));

    public static double ShowFail(SimKnobs knobs, string net) => knobs.GetChance($"{net}.showfail", 0);

    public static double NoOpen(SimKnobs knobs, string net) => knobs.GetChance($"{net}.noopen", 0);

    /// <summary>Seconds until a loaded ad expires; 0 for never.</summary>
    public static double Expire(SimKnobs knobs, string net) => Math.Max(0, knobs.GetDouble($"{net}.expire", 3600));

    public static SimNotificationOrder Order(SimKnobs knobs, string net) =>
        knobs.GetString($"{net}.order", "reward-close").Trim().ToLower(CultureInfo.InvariantCulture) switch
        {
            "close-reward" => SimNotificationOrder.CloseReward,
            "close-only" => SimNotificationOrder.CloseOnly,
            "reward-twice" => SimNotificationOrder.RewardTwice,
            _ => SimNotificationOrder.RewardClose,
        };

    public static double VideoSeconds(SimKnobs knobs) => Math.Max(1, knobs.GetDouble(RewardedSeconds, 15));

    public static double CloseAfter(SimKnobs knobs) => Math.Max(0, knobs.GetDouble(CloseSeconds, 5));
}
