/*
 * Drives the welcome-gift page through a FrameworkRun, a fresh one per test, and reads the results
 * back from the page, the balance and the application. Taps come only after half a second of
 * stepping, because the pop-up needs that time to reach its resting place. The expected links are
 * read from the deployment settings, so the test follows the configured addresses.
 */
using Orchard.Content.Tests.Scenes;
using Orchard.Engine.Application;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Tests.Framework;

/// <summary>The welcome-gift page: it slides in, its claim pays the gift silently and closes it, its links and its quit work.</summary>
[Collection(WorldCollection.Name)]
public sealed class WelcomeGiftTests
{
    /// <summary>
    /// Records the requested addresses in order and reports success without opening anything.
    /// </summary>
    private sealed class Links : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void TheClaimPaysTheGiftWithoutAPopUpLocksItselfAndClosesThePage()
    {
        using var run = new FrameworkRun();
        Assert.False(run.Welcome.Object.ActiveSelf);
        run.Welcome.Open();
        Assert.True(run.Welcome.Object.ActiveSelf);
        // The pop-up starts 1000 units off its resting height, and the later check expects it
        // within three decimals of 0 after 0.5 seconds.
        Assert.Equal(1000f, run.Welcome.PopUp!.Transform.LocalPosition.Y);
        Assert.Equal("500 Coins", run.Label("WelcomeGiftPage/PopUp/RewardTxt"));
        run.StepSeconds(0.5);
        Assert.Equal(0f, run.Welcome.PopUp.Transform.LocalPosition.Y, 3);

        UiButton claim = run.Welcome.ClaimBtn!.GetComponent<UiButton>()!;
        run.Tap(claim);

        Assert.Equal(500, run.Balance);
        Assert.False(run.Welcome.Object.ActiveSelf);
        // run.PopUp is a different object from the page's own pop-up; it must stay inactive
        // although coins were paid.
        Assert.False(run.PopUp.Object.ActiveSelf);
        Assert.False(claim.Interactable);
    }

    [Fact]
    public void TheCloseControlLeavesTheGiftUnclaimed()
    {
        using var run = new FrameworkRun();
        run.Welcome.Open();
        run.StepSeconds(0.5);
        run.Tap(run.Find<UiButton>("WelcomeGiftPage/PopUp/CloseBtn"));
        Assert.False(run.Welcome.Object.ActiveSelf);
        Assert.Equal(0, run.Balance);
    }

    [Fact]
    public void ThePolicyLinksOpenTheirPagesAndQuitQuits()
    {
        using var run = new FrameworkRun();
        var links = new Links();
        run.World.Application.LinkOpener = links;
        SocialLinks shipped = DeploymentSettings.Load(Orchard.Content.ContentRoot.DeploymentFile).Social;
        run.Welcome.Open();
        run.StepSeconds(0.5);
        run.Tap(run.Find<UiButton>("WelcomeGiftPage/PopUp/PrivacyPolicy"));
        run.Tap(run.Find<UiButton>("WelcomeGiftPage/PopUp/TermsOfUse"));
        Assert.Equal([shipped.PrivacyPolicy, shipped.TermsOfUse], links.Opened);
        // Checked before the Quit tap too, so neither link may request the quit.
        Assert.False(run.World.Application.QuitRequested);
        run.Tap(run.Find<UiButton>("WelcomeGiftPage/PopUp/Quit"));
        Assert.True(run.World.Application.QuitRequested);
    }
}
