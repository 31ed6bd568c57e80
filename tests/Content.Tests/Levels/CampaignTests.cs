/*
 * Runs the shipped level files through LevelLoader and LevelChecks, then compares them with one
 * another as a campaign. The whole-campaign tests share one lazily loaded list, while the layout
 * theory loads its file by number. Both expect the folder beside the test binaries to hold levels
 * 1 to 44.
 */
using Orchard.Content.Levels;

namespace Orchard.Content.Tests.Levels;

/// <summary>The 44 level files shipped with the game, as the game finds them next to its binaries.</summary>
public class CampaignTests
{
    private const int LevelCount = 44;

    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>
    /// Loaded on first use and then shared. Lazy also keeps an exception from its factory, so one
    /// unreadable file fails all the tests that use this list.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Campaign = new(() => LevelLoader.LoadFolder(Folder, LevelCount));

    public static TheoryData<int> Numbers() => new(Enumerable.Range(1, LevelCount));

    [Fact]
    public void EveryLevelLoadsInOrderUnderItsOwnName()
    {
        IReadOnlyList<LevelData> levels = Campaign.Value;
        Assert.Equal(Enumerable.Range(1, LevelCount), levels.Select(l => l.Number));
        // Names that differ only in case or outer spaces count as the same.
        var twins = levels.GroupBy(l => l.Name.Trim(), StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twins);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryLevelPassesTheLayoutChecks(int number)
    {
        LevelData level = LevelLoader.LoadFile(Path.Combine(Folder, LevelLoader.FileName(number)));
        IReadOnlyList<string> problems = LevelChecks.Problems(level);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void TheFirstLevelsTeachWithOneStillPersonInTheOrchard()
    {
        foreach (LevelData level in Campaign.Value.Take(4))
        {
            Assert.Equal("orchard", level.Environment);
            PersonData only = Assert.Single(level.People);
            Assert.True(only.Walk == null && only.Path == null && only.Ride == null, $"level {level.Number}: the tutorial target moves");
            Assert.Equal(1, level.TotalTarget);
        }
        // Each tutorial target stands farther away than the one before.
        var distances = Campaign.Value.Take(4).Select(l => LevelChecks.Sights(l)[0].Distance).ToArray();
        // Comparing with a sorted copy shows that the distances never fall from one level to the
        // next.
        Assert.Equal(distances.Order(), distances);
    }

    [Fact]
    public void TheCampaignGetsHarderAndVisitsEveryPlace()
    {
        IReadOnlyList<LevelData> levels = Campaign.Value;
        double early = levels.Take(14).Average(l => l.TotalTarget);
        // Skipping 28 of 44 leaves levels 29 to 44, set against levels 1 to 14.
        double late = levels.Skip(28).Average(l => l.TotalTarget);
        Assert.True(late > early + 1, $"the last levels ask for {late:0.0} apples on average, the first ones {early:0.0}");
        Assert.Contains(levels.Skip(40), l => l.TotalTarget >= 5);

        // The last third returns to every place, so no place is only a memory from the start.
        Assert.Equal(LevelVocabulary.Environments.Order(), levels.Skip(28).Select(l => l.Environment).Distinct().Order());
    }
}
