/*
 * Checks how a win and a replay move the saved progress and the chosen level, and which levels may
 * be played. Each case writes its starting values into the settings of a new headless world, then
 * reads the outcome through PlayedLevel and LevelSelection. The chosen level is static, so the
 * game's statics are reset around each case.
 */
using Orchard.Engine.Hosting;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

public sealed class LevelPickerTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LevelPickerTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    // saved progress, level chosen (0: the menu's play), → progress after the win, level played next (0: the saved one)
    [Theory]
    [InlineData(10, 3, 10, 4)]
    [InlineData(10, 9, 10, 0)]
    [InlineData(10, 10, 11, 0)]
    [InlineData(10, 0, 11, 0)]
    [InlineData(5, 20, 21, 0)]
    [InlineData(44, 44, 45, 0)]
    public void Winning_a_level_never_lowers_the_progress_and_a_replay_puts_it_back(int saved, int chosen, int after, int next)
    {
        _host.World.Settings.SetInt("unlockedLevels", saved);
        PlayedLevel.Chosen = chosen;
        int won = PlayedLevel.Current;
        Assert.Equal(chosen == 0 ? saved : chosen, won);

        // With 10 saved, winning 3 moves the choice on to 4. Winning 9 would move it to 10, the
        // saved level itself, so the choice drops to 0.
        PlayedLevel.Won(won);
        Assert.Equal(after, PlayedLevel.Saved);
        Assert.Equal(next, PlayedLevel.Chosen);
        Assert.Equal(next == 0 ? after : next, PlayedLevel.Current);

        // The second argument is the progress from before the win, so 11 goes back to 10.
        PlayedLevel.Replay(won, saved);
        Assert.Equal(saved, PlayedLevel.Saved);
        Assert.Equal(won, PlayedLevel.Current);
    }

    [Theory]
    [InlineData(7, 0, 7, true)]
    [InlineData(7, 0, 8, false)]
    [InlineData(0, 0, 1, true)]
    [InlineData(7, 1, 44, true)]
    [InlineData(7, 1, 45, false)]
    [InlineData(7, 1, 0, false)]
    public void Reached_levels_are_playable_and_the_rest_only_once_every_level_is_owned(int saved, int allOwned, int level, bool playable)
    {
        _host.World.Settings.SetInt("unlockedLevels", saved);
        _host.World.Settings.SetInt("LevelsUnlockedA", allOwned);
        Assert.Equal(playable, LevelSelection.IsPlayable(level));
    }
}
