/*
 * Drives `PlayServicesController` against the simulated game services and checks sign-in,
 * achievements, scores and the screens that show them. Each `GamesRig` stands for one process; the
 * settings store, folder and clock outlive it, so a second rig sees what the first one saved.
 * Calls on the controller take effect over later frames, which is why the tests step the host
 * before they assert. Rigs must not overlap, because creating or disposing one resets the game's
 * static state.
 */
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Framework;
using Orchard.Platform.Simulated.GameServices;

namespace Orchard.Tests.Services;

public sealed class PlayServicesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("games-").FullName;
    private readonly MemorySettingsStore _settings = new();
    private readonly ManualClock _clock = ManualClock.At2026();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Knobs given here are set before the services are installed, so they already hold for the
    /// first sign-in.
    /// </summary>
    private GamesRig Process(IEnumerable<int>? levels = null, string[]? ids = null, params string[] knobs) => new(_settings, _folder, _clock, levels, ids, knobs);

    /// <summary>Plays one earlier process that signed in, so the record and the key say so.</summary>
    private void SignedInEarlier()
    {
        using GamesRig earlier = Process();
        // With no key stored the check opens the dialog, which `Answer` waits for and taps; the
        // "true" this saves makes later checks silent.
        earlier.Controller.CheckAutoSignIn();
        earlier.Answer("signin");
        Assert.Equal("true", earlier.Key);
    }

    /// <summary>
    /// Columns: whether an earlier process signed in, the tap on the dialog, a knob, the expected
    /// prompt, the key afterwards and whether the player ends up signed in. A tap of "none" also
    /// covers the row where the dialog opens and the simulated service cancels it without a tap.
    /// </summary>
    [Theory]
    // A first run: the dialog; its answer decides the key.
    [InlineData(false, "signin", "", "dialog", "true", true)]
    [InlineData(false, "cancel", "", "dialog", "(none)", false)]
    [InlineData(false, "signin", "games.signin=fail", "dialog", "(none)", false)]
    [InlineData(false, "none", "games.signin=cancel", "dialog", "(none)", false)]
    [InlineData(false, "none", "games.offline=true", "none", "(none)", false)]
    // A later process after a sign-in: silent, no dialog, the key never goes back.
    [InlineData(true, "none", "", "silent", "true", true)]
    [InlineData(true, "none", "games.signin=fail", "silent", "true", false)]
    [InlineData(true, "none", "offline=true", "silent", "true", false)]
    public void The_menu_sign_in_check_prompts_by_the_key_and_keeps_it_by_the_answer(bool later, string answer, string knob, string prompt, string key, bool signedIn)
    {
        // The earlier process is disposed inside this call, before the rig under test is created.
        if (later) SignedInEarlier();
        using GamesRig rig = knob.Length == 0 ? Process() : Process(knobs: knob);
        rig.Controller.CheckAutoSignIn();
        if (answer != "none") rig.Answer(answer);
        // Gives the knob-driven outcomes, which no tap triggers, time to arrive.
        rig.Host.StepSeconds(1.5);

        Assert.Equal(prompt == "dialog" ? 1 : 0, rig.DialogsOpened);
        Assert.Equal(prompt == "silent" ? 1 : 0, rig.SilentAttempts);
        Assert.Null(rig.Services.Dialog);
        // A failed first sign-in writes no key, shown as "(none)", while a failed silent one
        // leaves "true" in place, so the next process tries silently again.
        Assert.Equal(key, rig.Key);
        Assert.Equal(signedIn, rig.Services.IsAuthenticated);
        // The check counts as done whatever the outcome, and the pause must be lifted even after a
        // failure.
        Assert.True(rig.Controller.IsCheckedSignIn);
        Assert.False(rig.World.Pause.IsPaused);
    }

    [Fact]
    public void The_check_runs_once_per_process_and_a_later_process_asks_again_while_the_key_is_false()
    {
        using (GamesRig first = Process())
        {
            first.Controller.CheckAutoSignIn();
            first.Answer("cancel");
            // A second menu visit in the same process: nothing.
            first.Controller.CheckAutoSignIn();
            // Long enough for a second dialog to show up if the repeated check had asked for one.
            first.Host.StepSeconds(1);
            Assert.Equal(1, first.DialogsOpened);
            Assert.Equal("(none)", first.Key);
        }
        // A stored "false" must act like a missing key and bring up the dialog.
        _settings.SetString(PlayServicesController.IsGoogleAuthenticateKey, "false");
        using (GamesRig second = Process())
        {
            second.Controller.CheckAutoSignIn();
            second.Answer("signin");
            Assert.Equal(1, second.DialogsOpened);
            Assert.Equal("true", second.Key);
            Assert.Contains(second.Host.LogLines, l => l.Message == " Signed in!");
        }
        using GamesRig third = Process();
        third.Controller.CheckAutoSignIn();
        third.Host.StepFrames(3);
        // The second process left the key at "true", so the third signs in without a dialog or an
        // answer.
        Assert.Equal(0, third.DialogsOpened);
        Assert.True(third.Services.IsAuthenticated);
    }

    [Fact]
    public void The_dialog_pauses_the_game_and_the_back_key_cancels_it()
    {
        using GamesRig rig = Process();
        rig.Controller.CheckAutoSignIn();
        // The dialog opens some frames after the check, so the test waits before it looks at the
        // pause.
        Assert.True(rig.Host.StepUntil(() => rig.Services.Dialog != null, 1));
        Assert.True(rig.World.Pause.IsPaused);
        rig.Host.PressKey(Orchard.Engine.Key.Back);
        rig.Host.StepFrames(3);
        Assert.Null(rig.Services.Dialog);
        Assert.False(rig.Services.IsAuthenticated);
        // Leaving with the back key is reported the same way as a failed sign-in.
        Assert.Contains(rig.Host.LogLines, l => l.Message == "------------ Sign-in failed");
    }

    [Theory]
    [InlineData("leaderboard", "Cannot show leaderboard: not authenticated", GamesPanel.LeaderboardName)]
    [InlineData("achievements", "Cannot show Achievements, not logged in", GamesPanel.AchievementsName)]
    public void A_screen_button_signed_out_starts_a_sign_in_and_the_next_tap_opens_the_screen(string screen, string refusal, string panel)
    {
        using GamesRig rig = Process();
        Action show = screen == "leaderboard" ? rig.Controller.ShowLeaderBoards : rig.Controller.ShowAchievements;
        show();
        Assert.Contains(rig.Host.LogLines, l => l.Message == refusal);
        rig.Answer("signin");
        // The screen does not open by itself after the sign-in the tap started.
        Assert.DoesNotContain(rig.World.Overlays.Pages, p => p.Name == panel);
        show();
        rig.Host.Step();
        Assert.Contains(rig.World.Overlays.Pages, p => p.Name == panel);
        // Still one dialog: the second tap found the player signed in and did not ask again.
        Assert.Equal(1, rig.DialogsOpened);
    }

    /// <summary>
    /// Columns: configured levels, completed level, signed in or not, expected unlocks. The
    /// position of the level in the list picks the identifier: level 10 in [5, 10, 20] is at
    /// position 1, hence "ach_b", while level 7 is not listed and unlocks nothing.
    /// </summary>
    public static TheoryData<int[], int, bool, string[]> Unlocks => new()
    {
        { [5, 10, 20], 10, true, ["ach_b"] },
        { [5, 10, 20], 5, true, ["ach_a"] },
        { [5, 10, 20], 7, true, [] },
        { [5, 10, 20], 10, false, [] },
        // A level listed twice unlocks its first position.
        { [5, 10, 10], 10, true, ["ach_b"] },
        { [10, 5, 10], 10, true, ["ach_a"] },
        // Slot 3 has no identifier in this deployment; slot 10 does not exist.
        { [1, 2, 3, 4], 4, true, [] },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], 11, true, [] },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_configured_level_unlocks_its_slot_only_while_signed_in(int[] levels, int level, bool signedIn, string[] unlocked)
    {
        using GamesRig rig = Process(levels);
        if (signedIn) rig.SignInNow();
        rig.Controller.Check_UnlockAchievement(level);
        rig.Host.StepFrames(3);
        Assert.Equal(unlocked, rig.Services.Record.Unlocked.Keys.Order());
        if (unlocked.Length > 0)
        {
            // The unlock is stamped by the test's clock, which has not moved since.
            Assert.Equal(_clock.Now, rig.Services.Record.Unlocked[unlocked[0]]);
            Assert.Contains(rig.Host.LogLines, l => l.Message == "Achievement unlocked True");
        }
    }

    [Fact]
    public void An_achievement_earned_signed_out_is_not_reported_after_signing_in_and_an_unlock_keeps_its_first_time()
    {
        using (GamesRig rig = Process())
        {
            // Level 10 would unlock "ach_b", but signed out the call is dropped, not queued, so
            // the record is still empty after the sign-in.
            rig.Controller.Check_UnlockAchievement(10);
            rig.SignInNow();
            rig.Host.StepFrames(3);
            Assert.Empty(rig.Services.Record.Unlocked);
            rig.Controller.Check_UnlockAchievement(5);
            rig.Host.StepFrames(3);
        }
        // Still the moment of the unlock, because the clock is only advanced on the next step.
        DateTimeOffset first = _clock.Now;
        _clock.Advance(TimeSpan.FromDays(2));
        using GamesRig later = Process();
        // The key is "true" from the first process, so this signs in silently and needs no answer.
        later.Controller.CheckAutoSignIn();
        later.Host.StepFrames(3);
        later.Controller.Check_UnlockAchievement(5);
        later.Host.StepFrames(3);
        // The same achievement is reported again two days later, and the stored time must stay the
        // first one.
        Assert.Equal(first, later.Services.Record.Unlocked["ach_a"]);
        Assert.Single(later.Services.Record.Unlocked);
    }

    [Fact]
    public void Scores_go_to_the_leaderboard_only_signed_in_and_the_best_is_kept_across_processes()
    {
        using (GamesRig rig = Process())
        {
            rig.Controller.SubmitScoreToLB(40);
            rig.Host.StepFrames(3);
            Assert.Empty(rig.Services.Record.BestScores);
            rig.SignInNow();
            rig.Controller.SubmitScoreToLB(40);
            // The lower score is accepted and logged as submitted too, but does not replace the
            // 40.
            rig.Controller.SubmitScoreToLB(25);
            rig.Host.StepFrames(3);
            Assert.Equal(40, rig.Services.Record.BestScores[GamesRig.Board]);
            Assert.Equal(2, rig.Host.LogLines.Count(l => l.Message == "Score submitted to LB True"));
        }
        using GamesRig later = Process();
        // Read without signing in, so the 40 can only come from the record in the folder.
        Assert.Equal(40, later.Services.Record.BestScores[GamesRig.Board]);
    }

    [Fact]
    public void The_level_complete_report_submits_only_scores_above_0_and_unlocks_the_level_s_achievement()
    {
        using GamesRig rig = Process(levels: [6, 11]);
        SceneObject holder = rig.World.CreateObject("AdManager");
        holder.SetActive(false);
        // Set by hand, since the level reports below go through this static instance.
        AdManager.instance = holder.AddComponent<AdManager>();
        rig.SignInNow();
        // Level 6 is at position 0 and unlocks "ach_a", while its score of 0 must not reach the
        // leaderboard.
        AdManager.instance.RunActions(PageType.LC, 6, 0);
        rig.Host.StepFrames(3);
        Assert.Empty(rig.Services.Record.BestScores);
        Assert.Equal(["ach_a"], rig.Services.Record.Unlocked.Keys);
        // The reverse case: 35 is submitted, but level 7 is not configured, so the unlock count
        // stays at one.
        AdManager.instance.RunActions(PageType.LC, 7, 35);
        rig.Host.StepFrames(3);
        Assert.Equal(35, rig.Services.Record.BestScores[GamesRig.Board]);
        Assert.Single(rig.Services.Record.Unlocked);
    }

    [Theory]
    [InlineData("games.reportfail=1")]
    [InlineData("games.offline=true")]
    public void A_report_that_fails_at_the_service_is_logged_and_not_kept(string knob)
    {
        using GamesRig rig = Process();
        // Sign-in comes before the knob, because going offline first would prevent it. The service
        // must therefore read its knobs at each report.
        rig.SignInNow();
        Assert.True(rig.Knobs.TrySet(knob, requireDeclared: true, out _));
        rig.Controller.Check_UnlockAchievement(5);
        rig.Controller.SubmitScoreToLB(12);
        rig.Host.StepFrames(3);
        Assert.Empty(rig.Services.Record.Unlocked);
        Assert.Empty(rig.Services.Record.BestScores);
        Assert.Contains(rig.Host.LogLines, l => l.Message == "Achievement unlocked False");
        Assert.Contains(rig.Host.LogLines, l => l.Message == "Score submitted to LB False");
    }

    [Fact]
    public void The_screens_show_the_record()
    {
        using GamesRig rig = Process();
        rig.SignInNow();
        rig.Controller.Check_UnlockAchievement(10);
        rig.Controller.SubmitScoreToLB(1234);
        rig.Host.StepFrames(3);
        rig.Controller.ShowAchievements();
        rig.Host.Step();
        var achievements = Assert.IsType<GamesPanel>(rig.World.Overlays.Pages.Single(p => p.Name == GamesPanel.AchievementsName));
        // Rows follow the order of the configured identifiers, locked ones included, and "ach_b"
        // is shown as "Ach b".
        Assert.Equal([("Ach a", "Locked"), ("Ach b", "Unlocked 2026-12-24 10:00 UTC"), ("Ach c", "Locked")], achievements.Rows);
        // Closes the first screen so that the leaderboard opens on its own.
        Assert.True(rig.Host.TapControl(achievements.ClosePath));
        rig.Host.StepFrames(2);
        rig.Controller.ShowLeaderBoards();
        rig.Host.Step();
        var board = Assert.IsType<GamesPanel>(rig.World.Overlays.Pages.Single(p => p.Name == GamesPanel.LeaderboardName));
        Assert.Equal([("Your best score", "1,234")], board.Rows);
    }

    /// <summary>
    /// The first text is broken JSON, so the whole record is dropped and a message logged. The
    /// second parses but holds a word as a score and a number as an unlock time; just those entries
    /// are dropped and the sign-in flag survives.
    /// </summary>
    [Theory]
    [InlineData("{\"bestScores\": [", false)]
    [InlineData("{\"signedInBefore\": true, \"bestScores\": {\"board_best\": \"lots\"}, \"achievements\": {\"ach_a\": 5}}", true)]
    public void A_damaged_record_or_entry_is_left_out_and_the_game_goes_on(string text, bool signedInBefore)
    {
        // Written before the rig exists, because the services are installed in its constructor.
        File.WriteAllText(Path.Combine(_folder, GamesRecord.FileName), text);
        using GamesRig rig = Process();
        Assert.Empty(rig.Services.Record.BestScores);
        Assert.Empty(rig.Services.Record.Unlocked);
        Assert.Equal(signedInBefore, rig.Services.Record.SignedInBefore);
        Assert.Equal(!signedInBefore, rig.Host.LogLines.Any(l => l.Message.Contains("cannot be read", StringComparison.Ordinal)));
        rig.SignInNow();
        // Opens the record afresh from disk, which shows that the game can still save over a
        // damaged one.
        Assert.True(GamesRecord.Open(_folder, rig.World.Log).SignedInBefore);
    }
}
