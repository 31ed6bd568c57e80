/*
 * Checks that the player sees a text in the window when the settings store cannot save, and sees
 * nothing when it can. Each test opens a store on a file in its own temporary folder, hands it to
 * a GameSession and reads the drawn text through Drawn. The stores are closed at the end of each
 * test method, before Dispose deletes the folder.
 */
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>The notice that tells the player, in the window, why progress is not being saved.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance for each test, so the random name gives each one its
    /// own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Runs a draw pass first, so the commands reflect the current frame, and keeps only the text
    /// ones.
    /// </summary>
    private static string[] Drawn(GameSession s)
    {
        s.World.RunDrawPass();
        return s.World.Painter.Commands.Where(c => c.Kind == PaintKind.Text).Select(c => c.Text!).ToArray();
    }

    [Fact]
    public void The_reason_is_shown_once_in_the_window_for_a_few_seconds_and_not_again_after_a_reload()
    {
        string file = Path.Combine(_folder, "settings.db");
        // The first store is closed before the file is opened again with folderInUse set. The
        // saved level 3 must still be read in that state.
        using (SqliteSettingsStore save = SqliteSettingsStore.Open(file, new Log())) save.SetInt("unlockedLevels", 3);
        using GameSettingsStore store = GameSettingsStore.Open(file, new Log(), folderInUse: true);
        using var s = new GameSession(settings: store);
        s.Open();
        s.Step();

        string expected = GameSettingsStore.NoticePrefix + GameSettingsStore.FolderInUse;
        Assert.Contains(expected, Drawn(s));
        Assert.Equal("Level 3", s.Hud.currentLevelTxt.Text);

        s.World.Scenes.ReloadActive();
        s.StepSeconds(2);
        // A reload while the notice is up must not remove it. After a further ShowSeconds it is
        // gone, and a later reload does not bring it back.
        Assert.Contains(expected, Drawn(s));
        s.StepSeconds(SaveNotice.ShowSeconds);
        Assert.DoesNotContain(expected, Drawn(s));

        s.World.Scenes.ReloadActive();
        s.StepSeconds(1);
        Assert.DoesNotContain(expected, Drawn(s));
    }

    [Fact]
    public void Nothing_is_shown_while_progress_is_saved()
    {
        using GameSettingsStore store = GameSettingsStore.Open(Path.Combine(_folder, "settings.db"), new Log());
        using var s = new GameSession(settings: store);
        s.Open();
        s.Step();
        // The notice object exists in this case too, only without a text.
        Assert.Null(s.World.FindObjectOfType<SaveNotice>()!.Text);
        Assert.DoesNotContain(Drawn(s), t => t.StartsWith("Progress", StringComparison.Ordinal));
    }
}
