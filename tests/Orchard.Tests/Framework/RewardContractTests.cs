using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>
/// The rewarded-video contract against the simulated networks: whatever a network sends, a shown video gets exactly
/// one answer with the right value, a video that could not be shown gets none (the toast instead), the on-screen flags
/// are cleared, and the next show goes ahead.
/// </summary>
public sealed class RewardContractTests
{
    private static readonly string[] Networks = ["ironsource", "admob", "vendor"];

    public static TheoryData<string, string, bool[]> Cases()
    {
        var data = new TheoryData<string, string, bool[]>();
        foreach (string net in Networks)
        {
            data.Add(net, "reward-close", [true]);
            data.Add(net, "close-only", [false]);
            data.Add(net, "reward-twice", [true]);
            // A reward after the close does not count on the networks that send both (kept as designed); the vendor's
            // single result says Finished.
            data.Add(net, "close-reward", [net == "vendor"]);
            data.Add(net, "skip", [false]);
            data.Add(net, "show-failed", []);
            data.Add(net, "never-opened", []);
            data.Add(net, "expired", []);
        }
        return data;
    }

    /// <summary>Makes <paramref name="net"/> the only network with something to show and waits until it has it.</summary>
    internal static void Prepare(AdFixture f, string net)
    {
        AdController a = f.Adapter;
        switch (net)
        {
            case "ironsource":
                Assert.True(f.Host.StepUntil(a.IsIronSourceRewardVideoAvailable, 30), "no ironSource video");
                break;
            case "admob":
                a.RequestAdmobRewardBasedVideo();
                Assert.True(f.Host.StepUntil(() => a.AdmobRewardBasedVideo!.IsLoaded(), 30), "no AdMob video");
                break;
            default:
                a.IsEnableVendorReward = true;
                Assert.True(f.Host.StepUntil(() => f.Networks.VendorAds.IsReady(a.VendorPlacementId), 30), "no vendor video");
                break;
        }
    }

    internal static void Show(AdFixture f, string net)
    {
        switch (net)
        {
            case "ironsource":
                f.Adapter.ShowIronSourceRewardVideo();
                break;
            case "admob":
                f.Adapter.ShowAdmobRewardBasedVideo();
                break;
            default:
                f.Adapter.ShowVendorRewardedVideoAd();
                break;
        }
    }

    private static AdFixture OnlyOn(string net, params string[] knobs)
    {
        var pairs = Networks.Where(n => n != net).Select(n => $"{n}.fill=0").Concat(knobs).ToArray();
        return new AdFixture(7, pairs);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryShownVideoGetsExactlyOneAnswerAndTheNextShowGoesAhead(string net, string notifications, bool[] answers)
    {
        using AdFixture f = OnlyOn(net);
        if (notifications.Contains('-', StringComparison.Ordinal) && notifications is not ("show-failed" or "never-opened")) f.Set($"{net}.order={notifications}");
        if (notifications == "expired") f.Set($"{net}.expire=1");
        Prepare(f, net);
        if (notifications == "show-failed") f.Set($"{net}.showfail=1");
        if (notifications == "never-opened") f.Set($"{net}.noopen=1");
        if (notifications == "expired")
        {
            f.Set($"{net}.fill=0"); // no fresh ad takes the expired one's place
            f.Seconds(1.5);
        }

        int toasts = f.LogCount(AdController.NotReadyToast);
        Show(f, net);
        switch (notifications)
        {
            case "skip":
                f.Skip();
                break;
            case "show-failed" or "never-opened" or "expired":
                // A network that reports the failure is answered at once; only a silent one waits for the time-out.
                bool silent = notifications == "never-opened" || (notifications == "show-failed" && net == "admob");
                f.Seconds(silent ? f.Adapter.ShowOpenTimeout + 1 : 1);
                Assert.Null(f.Page);
                Assert.Equal(toasts + 1, f.LogCount(AdController.NotReadyToast)); // "nothing ready", once
                break;
            default:
                f.Watch();
                break;
        }
        f.Seconds(1);
        Assert.Equal(answers, f.Answers);
        var flags = f.Adapter.Flags;
        Assert.False(flags.RewardVideo, "a video still counts as on screen");
        Assert.False(flags.VendorVideo, "a vendor video still counts as on screen");

        // The next video of the same network plays and answers once.
        foreach (string pair in (string[])[$"{net}.order=reward-close", $"{net}.showfail=0", $"{net}.noopen=0", $"{net}.expire=0", $"{net}.fill=1"]) f.Set(pair);
        Prepare(f, net);
        Show(f, net);
        f.Watch();
        f.Seconds(1);
        Assert.Equal(answers.Append(true), f.Answers);
    }

    [Theory]
    [InlineData("ironsource", "show-failed", "admob")]
    [InlineData("ironsource", "never-opened", "admob")]
    [InlineData("admob", "never-opened", "ironsource")]
    [InlineData("vendor", "show-failed", "ironsource")]
    [InlineData("vendor", "never-opened", "admob")]
    public void AFailedShowGoesOnToAnotherNetworkWhoseVideoAnswers(string net, string failure, string fallback)
    {
        using var f = new AdFixture(7, Networks.Where(n => n != net && n != fallback).Select(n => $"{n}.fill=0").ToArray());
        Prepare(f, fallback);
        Prepare(f, net);
        f.Set(failure == "show-failed" ? $"{net}.showfail=1" : $"{net}.noopen=1");
        Show(f, net);
        SimulatedAdPageAssert.IsFrom(f.WaitForPage(f.Adapter.ShowOpenTimeout + 2), fallback);
        f.Watch();
        f.Seconds(1);
        Assert.Equal([true], f.Answers);
        Assert.False(f.Adapter.Flags.RewardVideo);
    }

    [Fact]
    public void ASecondShowWhileAVideoIsUpIsRefusedWithoutASecondAnswer()
    {
        using AdFixture f = OnlyOn("ironsource");
        Prepare(f, "ironsource");
        f.Adapter.ShowIronSourceRewardVideo();
        f.WaitForPage();
        f.Adapter.ShowIronSourceRewardVideo();
        f.Adapter.ShowAdmobRewardBasedVideo();
        Assert.Single(f.World.Overlays.Pages);
        f.Watch();
        f.Seconds(1);
        Assert.Equal([true], f.Answers);
    }
}

internal static class SimulatedAdPageAssert
{
    public static void IsFrom(Orchard.Platform.Simulated.SimulatedAdPage page, string net)
    {
        string name = net switch { "ironsource" => "ironSource", "admob" => "AdMob", _ => "VendorAds" };
        Assert.Equal(name, page.NetworkName);
    }
}
