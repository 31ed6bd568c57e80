using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class UiTextLayoutTests
{
    private static List<string> Lines(string text, float width, bool wrap = true)
    {
        var lines = new List<string>();
        int pos = 0;
        // Size 2 with the headless measure: every character is 1 pixel wide.
        while (UiTextLayout.NextLine(text, ref pos, 2f, false, width, wrap, ApproxTextMeasure.Instance, out int start, out int length))
            lines.Add(text.Substring(start, length));
        return lines;
    }

    [Theory]
    [InlineData("", 10f, true, new[] { "" })]
    [InlineData("short", 10f, true, new[] { "short" })]
    [InlineData("one two three", 8f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 3f, true, new[] { "one", "two", "thr", "ee" })]
    [InlineData("ab\ncd", 10f, true, new[] { "ab", "cd" })]
    [InlineData("one two three", 3f, false, new[] { "one two three" })]
    [InlineData("abcdefgh", 3f, true, new[] { "abc", "def", "gh" })]
    public void LinesBreakAtSpacesExplicitBreaksAndOverlongWords(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width, wrap));
    }

    [Fact]
    public void BestFitPicksTheLargestWholeSizeThatFits()
    {
        var m = ApproxTextMeasure.Instance;
        // Two words wrap onto two lines of 5 characters: width 5 × 0.5 × s ≤ 50 and height 2 × 1.2 × s ≤ 48 give s ≤ 20.
        Assert.Equal(20f, UiTextLayout.BestFitSize("hello world", 5, 60, 1f, false, 50f, 48f, true, m));
        // At a canvas scale of 1.5 the search runs in reference sizes and answers in pixels.
        Assert.Equal(30f, UiTextLayout.BestFitSize("hello world", 5, 60, 1.5f, false, 75f, 72f, true, m));
        Assert.Equal(5f, UiTextLayout.BestFitSize("hello world", 5, 60, 1f, false, 1f, 1f, true, m));
        Assert.Equal(60f, UiTextLayout.BestFitSize("hi", 5, 60, 1f, false, 500f, 500f, true, m));
    }
}
