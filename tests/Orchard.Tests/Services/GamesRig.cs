using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Framework;
using Orchard.Platform.Simulated;
using Orchard.Platform.Simulated.GameServices;

namespace Orchard.Tests.Services;

/// <summary>
/// One process of the game with the simulated game services and a <see cref="PlayServicesController"/> configured the
/// way the start scene configures it. A later process is a new rig on the same settings store and data folder.
/// </summary>
internal sealed class GamesRig : IDisposable
{
    public static readonly string[] Ids = ["ach_a", "ach_b", "ach_c"];
    public const string Board = "board_best";

    public GamesRig(ISettingsStore settings, string folder, ManualClock clock, IEnumerable<int>? levels = null, string[]? ids = null, params string[] knobs)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(3, settings) { FrameTime = 1.0 / 30.0 };
        Knobs = new SimKnobs();
        SimulatedGameServices.DeclareKnobs(Knobs);
        foreach (string pair in knobs) Assert.True(Knobs.TrySet(pair, requireDeclared: false, out _));
        string[] catalogue = ids ?? Ids;
        Services = SimulatedGameServices.Install(World, Knobs, folder, clock, () => catalogue);
        SceneObject holder = World.CreateObject("PlayServices");
        Controller = holder.AddComponent(new PlayServicesController
        {
            UnlockAchievementsInLvls = [.. levels ?? [5, 10, 20]],
            leaderboardId = Board,
            achievementIdentifiers = ids ?? Ids,
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SimKnobs Knobs { get; }
    public SimulatedGameServices Services { get; }
    public PlayServicesController Controller { get; }

    public string Key => World.Settings.HasKey(PlayServicesController.IsGoogleAuthenticateKey)
        ? World.Settings.GetString(PlayServicesController.IsGoogleAuthenticateKey)
        : "(none)";

    public int DialogsOpened => Host.LogLines.Count(l => l.Message == "[sim games] sign-in dialog open");

    public int SilentAttempts => Host.LogLines.Count(l => l.Message == "------------ Google Authenticating in background");

    /// <summary>Answers the sign-in dialog on screen ("signin" or "cancel") and lets the answer arrive.</summary>
    public void Answer(string answer)
    {
        Assert.True(Host.StepUntil(() => Services.Dialog != null, 2), "no sign-in dialog");
        Host.Step();
        Assert.True(Host.TapControl(answer == "signin" ? SignInDialog.SignInPath : SignInDialog.CancelPath), "no control to tap");
        Host.StepFrames(3);
    }

    /// <summary>Signs in through the dialog (the screen buttons start it when signed out).</summary>
    public void SignInNow()
    {
        Controller.SignIn();
        Answer("signin");
        Assert.True(Services.IsAuthenticated);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
