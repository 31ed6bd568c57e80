using Orchard.Content.Autoplay;
using Orchard.Content.Tests.Scenes;
using Xunit.Abstractions;

namespace Orchard.Content.Tests.Autoplay;

[Collection(WorldCollection.Name)]
public class AutoplayerTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 44));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutoplayerWinsEveryLevelWithItsArrows(int level)
    {
        AutoplayRun.Result r = AutoplayRun.PlayLevel(level);
        output.WriteLine(r.Outcome.ToString());
        Assert.True(r.Outcome.Won, r.Outcome.ToString());
    }
}
