using Orchard.Content.Autoplay;
using Orchard.Content.Tests.Scenes;
using Xunit.Abstractions;

namespace Orchard.Content.Tests.Autoplay;

[Collection(WorldCollection.Name)]
public class AutoplayerTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 44));

    /// <summary>Through the menu, the briefing, the aim zone and the shoot control, with only the arrows the level gives.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutoplayerWinsEveryLevelWithItsArrows(int level)
    {
        AutoplayRun.Result r = AutoplayRun.PlayLevel(level);
        output.WriteLine(r.Outcome.ToString());
        Assert.True(r.Outcome.Won, r.Outcome.ToString());
        Assert.Equal(level, r.Outcome.Level);
        Assert.InRange(r.Outcome.ArrowsUsed, r.Outcome.Required, r.Outcome.ArrowsGiven);
    }

    /// <summary>
    /// A window that draws fewer frames a second: the arrow's thrust comes once a frame, so it flies slower in game time,
    /// and an archer who leads walkers and vehicles must reckon with the frames the window really draws.
    /// </summary>
    [Theory]
    [InlineData(11, 30)]
    [InlineData(11, 45)]
    [InlineData(24, 30)]
    [InlineData(27, 40)]
    public void TheAutoplayerWinsAtTheFrameRateTheWindowDraws(int level, int framesPerSecond)
    {
        AutoplayRun.Result r = AutoplayRun.PlayLevel(level, frameTimes: () => 1.0 / framesPerSecond);
        output.WriteLine(r.Outcome.ToString());
        Assert.True(r.Outcome.Won, r.Outcome.ToString());
    }

    /// <summary>Walkers, a tram and vans: the same seed plays the same game, down to every object's place at the end.</summary>
    [Theory]
    [InlineData(24, 5UL)]
    [InlineData(30, 9UL)]
    public void TheSameSeedPlaysTheSameGame(int level, ulong seed)
    {
        AutoplayRun.Result first = AutoplayRun.PlayLevel(level, seed);
        AutoplayRun.Result second = AutoplayRun.PlayLevel(level, seed);
        Assert.Equal(first.Outcome, second.Outcome);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.StateHash, second.StateHash);
    }

    /// <summary>The only apple stands behind a wall: a patient archer waits rather than spend an arrow on the wall.</summary>
    [Fact]
    public void AnAppleBehindAWallIsNeverShotAt()
    {
        using var folder = new LevelFolder();
        folder.Write(1, """
            {
              "level": 1, "name": "Walled", "environment": "orchard", "totalTarget": 1, "totalArrows": 3,
              "player": { "position": [0, 0, 0] },
              "walls": [ { "position": [0, 1.5, 6], "size": [4, 3, 0.3] } ],
              "people": [ { "name": "Ada", "position": [0, 0, 10], "yaw": 180, "apples": [ { "pose": "head" } ] } ]
            }
            """);
        AutoplayRun.Result r = AutoplayRun.PlayLevel(1, timeLimit: 20, levelFolder: folder.Path);
        Assert.False(r.Outcome.Won);
        Assert.Equal("timed out", r.Outcome.Reason);
        Assert.Equal(0, r.Outcome.ArrowsUsed);
    }
}
