/*
 * Runs the login controller and the share page against a simulated social network, so that no test
 * needs a real one. Rig installs the simulation, sets its knobs and then adds the controller,
 * which initializes against whatever the knobs say. From there a login goes through a dialog page
 * that pauses the game, while a share goes through a share sheet page. Both are overlays, so the
 * tests look in the world's overlay list to see what is open. Results are read from the log, the
 * settings and the balance.
 */
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Platform;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Tests.Framework;

/// <summary>The login and share wrapper against the social network's stand-in: its dialogs, its knobs, its share sheet, and the share page through its share class.</summary>
[Collection(WorldCollection.Name)]
public sealed class SocialStandInTests
{
    /// <summary>
    /// Stands in for the system clipboard: it keeps the last text and reports success each time.
    /// </summary>
    private sealed class Clipboard : IClipboard
    {
        public string? Text { get; private set; }

        public bool SetText(string text)
        {
            Text = text;
            return true;
        }
    }

    /// <summary>
    /// Each knob is a "name=value" pair and has to be set before the controller is added, or
    /// "social.init=false" would come too late for its initialization. Demanding declared names
    /// makes a misspelt knob fail here instead of passing unnoticed. The caller disposes the
    /// returned run.
    /// </summary>
    private static (FrameworkRun Run, SimulatedSocial Social, SimKnobs Knobs) Rig(params string[] knobs)
    {
        var run = new FrameworkRun();
        run.Ads.IsMenuLoaded = true;
        var simKnobs = new SimKnobs();
        SimulatedSocial social = SimulatedSocial.Install(run.World, simKnobs);
        foreach (string pair in knobs) Assert.True(simKnobs.TrySet(pair, requireDeclared: true, out string error), error);
        run.Ads.Object.AddComponent<FacebookController>();
        run.Step(2);
        return (run, social, simKnobs);
    }

    /// <summary>
    /// Gives null when no dialog is open and throws when there are two, so a dialog opened twice
    /// fails the test.
    /// </summary>
    private static SocialDialogPage? Dialog(FrameworkRun run) => run.World.Overlays.Pages.OfType<SocialDialogPage>().SingleOrDefault();

    [Fact]
    public void TheLoginAsksForTheTwoPermissionsOverThePausedGameAndASecondTapLogsOut()
    {
        var (run, social, _) = Rig();
        using (run)
        {
            Assert.True(social.IsInitialized);
            Assert.True(run.Logged("------- FB initialized successfully"));
            FacebookController.instance!.FBLogIn();
            Assert.NotNull(Dialog(run));
            Assert.True(run.World.Pause.IsPaused);
            Assert.Contains("public_profile, email", run.World.Ui.FindByPath(SocialDialogPage.PageName + "/Page/Text")!.GetComponent<Orchard.Engine.UI.UiText>()!.Text, StringComparison.Ordinal);
            // Accepting closes the dialog, which in turn releases the pause; the login result is
            // checked two steps later.
            Assert.True(run.Host.TapControl(SocialDialogPage.AcceptPath));
            run.Step(2);
            Assert.Null(Dialog(run));
            Assert.False(run.World.Pause.IsPaused);
            Assert.True(social.IsLoggedIn);
            Assert.True(run.Logged("------ FB login successfull"));
            Assert.True(run.Logged("email"));

            // The same call works as a switch: already logged in, it logs out at once and opens no
            // dialog.
            FacebookController.instance.FBLogIn();
            Assert.False(social.IsLoggedIn);
            Assert.Null(Dialog(run));
        }
    }

    /// <summary>
    /// The three knobs end in the same login line but differ in the share line, where a cancelled
    /// share has an empty reason and the other two name theirs.
    /// </summary>
    [Theory]
    [InlineData("social.cancel=true", "User cancelled login", "ShareLink Error: ")]
    [InlineData("social.fail=true", "User cancelled login", "ShareLink Error: The social network could not be reached")]
    [InlineData("social.init=false", "User cancelled login", "ShareLink Error: The social network is not initialised")]
    public void KnobsAnswerWithoutADialogAndTheWrapperOnlyLogs(string knob, string login, string share)
    {
        var (run, _, _) = Rig(knob);
        using (run)
        {
            // Taken before the calls, because the point is that neither the login nor the share
            // changes it.
            int balance = run.Balance;
            FacebookController.instance!.FBLogIn();
            FacebookController.instance.FBShare();
            Assert.Null(Dialog(run));
            run.Step(2);
            Assert.True(run.Logged(login));
            Assert.True(run.Logged(share));
            Assert.Equal(balance, run.Balance);
            // The initialization failure is logged for that one knob; the other two let the
            // controller start normally.
            Assert.Equal(knob == "social.init=false", run.Logged("Failed to Initialize the Facebook SDK"));
        }
    }

    [Fact]
    public void TheSharePageOpensTheShareSheetWhoseLinkCanBeCopiedAndOpened()
    {
        var (run, _, _) = Rig();
        using (run)
        {
            var clipboard = new Clipboard();
            var links = new RecordingLinks();
            // The recording clipboard and link opener are put in place before the sheet opens, so
            // both of its buttons act on them.
            run.World.Services.Set<IClipboard>(clipboard);
            run.World.Application.LinkOpener = links;
            run.Ads.ShareUrl = "https://orchard.example.com/play";
            run.Ads.ShareCoins = 25;
            SharePage.instance!.Open();
            run.StepSeconds(0.5);
            Assert.True(run.Host.TapControl("FrameworkPopUps/SharePage/PopUp/ShareBtn"));
            // The game counts as shared once the share button has opened the sheet, before the
            // link is copied or opened.
            Assert.Equal("true", run.World.Settings.GetString("IsFBShared"));
            Assert.True(run.Host.TapControl(ShareSheetPage.CopyPath));
            Assert.Equal("https://orchard.example.com/play", clipboard.Text);
            // Copying left the sheet open, so its second button can still be tapped; opening the
            // link then closes the sheet, as the empty overlay list shows.
            Assert.True(run.Host.TapControl(ShareSheetPage.OpenPath));
            Assert.Equal(["https://orchard.example.com/play"], links.Opened);
            Assert.Empty(run.World.Overlays.Pages);
            // The 25 coins are paid about 2 s after the share, so the balance is read after 2.1 s.
            run.StepSeconds(2.1);
            Assert.Equal(25, run.Balance);
        }
    }

    [Theory]
    [InlineData("social.activity=false")]
    [InlineData("social.activity.fail=true")]
    public void AShareTheShareClassCannotMakeIsToldPaysNothingAndLeavesTheGameUnshared(string knob)
    {
        var (run, _, _) = Rig(knob);
        using (run)
        {
            run.Ads.ShareCoins = 25;
            SharePage.instance!.Open();
            run.StepSeconds(0.5);
            Assert.True(run.Host.TapControl("FrameworkPopUps/SharePage/PopUp/ShareBtn"));
            // The page closes although the share failed, and the player learns of it from the
            // toast.
            Assert.False(SharePage.instance.Object.ActiveSelf);
            Assert.Empty(run.World.Overlays.Pages);
            // Asks whether the key exists at all, which is stricter than comparing its value with
            // "true".
            Assert.False(run.World.Settings.HasKey("IsFBShared"));
            Assert.True(run.Logged("------- ShowToastMsg " + SharePage.NotAvailableToast));
            // Waits longer than the 2 s a successful share takes to pay, so a late payment would
            // be caught.
            run.StepSeconds(3);
            Assert.Equal(0, run.Balance);

            // The plain share sheet fails the same way, to its caller.
            Assert.Throws<ActivityBridgeException>(run.Ads.ShareIT);
        }
    }
}
