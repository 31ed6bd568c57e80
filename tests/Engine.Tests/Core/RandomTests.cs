/*
 * Checks the ranges of GameRandom and that a seed fixes its sequence.
 */
namespace Orchard.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void WholeNumbersExcludeTheUpperEndAndCoverTheRange()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With 2000 draws over five values, a value missing from the set points to a wrong range,
        // not bad luck.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 5));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void RealsStayInsideBothEnds()
    {
        var r = new GameRandom(3);
        for (int i = 0; i < 2000; i++)
        {
            float v = r.Range(-10f, 9f);
            Assert.InRange(v, -10f, 9f);
        }
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // Stored as an array, because enumerating the query a second time would draw new numbers
        // from a.
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }
}
