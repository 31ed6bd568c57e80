/*
 * Checks how `SimKnobs` parses KEY=VALUE pairs, refuses unknown keys and turns stored text into
 * numbers and chances, with a new instance for each case.
 */
using System.Globalization;
using Orchard.Platform.Simulated;

namespace Orchard.Tests.Simulated;

public sealed class SimKnobsTests
{
    /// <summary>
    /// Key case and spaces around "=" do not matter. The misspelt key is refused when declaration
    /// is required and accepted otherwise.
    /// </summary>
    [Theory]
    [InlineData("admob.fill=0.5", true, true, "")]
    [InlineData("ADMOB.FILL = 0.25", true, true, "")]
    [InlineData("admob.fill", true, false, "is not KEY=VALUE")]
    [InlineData("=3", true, false, "is not KEY=VALUE")]
    [InlineData("admob.flil=1", true, false, "unknown simulation setting 'admob.flil'")]
    [InlineData("admob.flil=1", false, true, "")]
    public void Pairs_are_parsed_and_unknown_keys_refused(string pair, bool requireDeclared, bool ok, string error)
    {
        var knobs = new SimKnobs();
        knobs.Declare("admob.fill", "1", "fill rate");
        Assert.Equal(ok, knobs.TrySet(pair, requireDeclared, out string why));
        Assert.Contains(error, why, StringComparison.Ordinal);
        // The fallback of -1 would show up here if the differently cased key had been stored apart
        // from the declared one.
        if (ok && pair.StartsWith("ADMOB", StringComparison.Ordinal)) Assert.Equal(0.25, knobs.GetDouble("admob.fill", -1));
    }

    [Theory]
    [InlineData(null, 1.0)]
    [InlineData("0.4", 0.4)]
    [InlineData("7", 1.0)]
    [InlineData("-2", 0.0)]
    [InlineData("NaN", 0.9)]
    [InlineData("abc", 0.9)]
    public void Chances_fall_back_to_the_default_and_are_clamped(string? value, double expected)
    {
        var knobs = new SimKnobs();
        knobs.Declare("vendor.fill", "1", "fill rate");
        // Null leaves the knob unset, so the declared "1" applies and not the caller's 0.9.
        if (value != null) knobs.Set("vendor.fill", value);
        // A value that is not a number falls back to the caller's figure, not to the declared default.
        Assert.Equal(expected, knobs.GetChance("vendor.fill", 0.9), 6);
    }

    [Fact]
    public void Numbers_ignore_the_system_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German uses the dot to group digits, so culture-bound parsing would read "0.5" as 5.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var knobs = new SimKnobs();
            knobs.Set("admob.latency", "0.5");
            Assert.Equal(0.5, knobs.GetDouble("admob.latency", 0));
        }
        finally
        {
            // Restored even on failure, so that later code does not run under German rules.
            CultureInfo.CurrentCulture = before;
        }
    }
}
