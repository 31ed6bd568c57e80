/*
 * Pins down the easing curves the tweens run on: known points, both ends, punch and the lookup by
 * name. Known points go through Ease.Evaluate twice, over 0 to 1 and over a shifted range, so a
 * curve that mishandles its start or its change shows up. The ends are checked for each EaseType
 * member, with separate arms for the curves that miss them. The name tests tie TryParse, Parse and
 * NameOf together, down to the logged fallback.
 */
using Orchard.Engine.Tweens;

namespace Orchard.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Start 2 and change 8, so the curves run from 2 to 10; easeOutQuad at 0.5 gives 8 · 0.75 + 2
    /// = 8.
    /// </summary>
    private const float B = 2f;
    private const float C = 8f;

    // Each expected value is worked out from the curve's formula with b = 0, c = 1.
    [Theory]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInExpo, 0f, 1f / 1024f)]
    [InlineData(EaseType.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.Spring, 0.25f, 0.663336709f)]
    [InlineData(EaseType.Spring, 0.5f, 1.051015802f)]
    [InlineData(EaseType.Spring, 0.75f, 0.986345141f)]
    [InlineData(EaseType.EaseOutBack, 0.25f, 0.817409688f)]
    [InlineData(EaseType.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.EaseOutBack, 0.75f, 1.064136563f)]
    // Period 0.3: a longer in-out period (0.45) would give 0.0120, −0.1175, 0.9880, 1.1175 here.
    [InlineData(EaseType.EaseInOutElastic, 0.25f, -0.0078125f)]
    [InlineData(EaseType.EaseInOutElastic, 0.4f, -0.0625f)]
    [InlineData(EaseType.EaseInOutElastic, 0.6f, 1.0625f)]
    [InlineData(EaseType.EaseInOutElastic, 0.75f, 1.0078125f)]
    [InlineData(EaseType.EaseOutElastic, 0.1f, 1.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInOutCubic, 0.75f, 0.9375f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.Linear, 1.5f, 1f)]
    [InlineData(EaseType.Spring, 1.5f, 1f)]
    public void KnownValues(EaseType type, float t, float unit)
    {
        // The rows at t = 1.5 expect 1, so Linear and Spring must hold their end value past t = 1.
        Assert.Equal(unit, Ease.Evaluate(type, 0f, 1f, t), 5);
        // The same curve scaled and shifted: c·unit + b.
        Assert.Equal((C * unit) + B, Ease.Evaluate(type, B, B + C, t), 4);
    }

    /// <summary>
    /// The units follow 2^(−10t) · sin(2πt / 0.3): 0.5 · 0.8660 = 0.4330 at 0.1, while at 0.25 the
    /// sine has turned negative.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.433012702f)]
    [InlineData(0.25f, -0.153093109f)]
    public void PunchIsZeroAtBothEndsAndShakesBetween(float t, float unit)
    {
        Assert.Equal(0f, Ease.Punch(3f, 0f));
        // Compared without tolerance: the bare formula would still leave about 0.0025 here, so the
        // end has to be an exact zero.
        Assert.Equal(0f, Ease.Punch(3f, 1f));
        Assert.Equal(3f * unit, Ease.Punch(3f, t), 5);
        // As an ease, punch shakes around the start value.
        Assert.Equal(B + (C * unit), Ease.Evaluate(EaseType.Punch, B, B + C, t), 4);
    }

    public static TheoryData<EaseType> AllTypes()
    {
        // Filled from the enum itself, so a new member is tested without a new row and lands in
        // the default arm below unless it gets its own.
        var data = new TheoryData<EaseType>();
        foreach (EaseType e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EveryCurveMeetsItsEndsExceptTheDocumentedOnes(EaseType type)
    {
        float at0 = Ease.Evaluate(type, B, B + C, 0f);
        float at1 = Ease.Evaluate(type, B, B + C, 1f);
        switch (type)
        {
            // 2^(10(t − 1)) is 1/1024 at t = 0, so the start reads 2 + 8/1024 = 2.0078125.
            case EaseType.EaseInExpo:
                Assert.Equal(B + (C / 1024f), at0, 5);
                Assert.Equal(B + C, at1, 5);
                break;
            case EaseType.EaseOutExpo:
                Assert.Equal(B, at0, 5);
                Assert.Equal(B + (C * 1023f / 1024f), at1, 5);
                break;
            // Each half is an expo curve at half height, so both ends miss by 8/2048 = 0.0039.
            case EaseType.EaseInOutExpo:
                Assert.Equal(B + (C / 2048f), at0, 5);
                Assert.Equal(B + C - (C / 2048f), at1, 5);
                break;
            case EaseType.Punch:
                Assert.Equal(B, at0);
                Assert.Equal(B, at1);
                break;
            default:
                Assert.Equal(B, at0, 4);
                Assert.Equal(B + C, at1, 4);
                break;
        }
    }

    [Theory]
    [InlineData("easeOutExpo", EaseType.EaseOutExpo)]
    [InlineData("easeInOutElastic", EaseType.EaseInOutElastic)]
    [InlineData("spring", EaseType.Spring)]
    [InlineData("easeOutBack", EaseType.EaseOutBack)]
    [InlineData("easeOutQuad", EaseType.EaseOutQuad)]
    [InlineData("linear", EaseType.Linear)]
    [InlineData("easeInExpo", EaseType.EaseInExpo)]
    [InlineData("easeOutElastic", EaseType.EaseOutElastic)]
    [InlineData("EASEINOUTSINE", EaseType.EaseInOutSine)]
    [InlineData("punch", EaseType.Punch)]
    public void NamesParseIgnoringCase(string name, EaseType expected)
    {
        Assert.True(Ease.TryParse(name, out EaseType parsed));
        Assert.Equal(expected, parsed);
        Assert.Equal(expected, Ease.Parse(Ease.NameOf(expected)));
    }

    /// <summary>
    /// Enum.TryParse would accept "3" and "linear, spring", so Ease.TryParse has to turn such forms
    /// down itself.
    /// </summary>
    [Theory]
    [InlineData("easeOutWobble")]
    [InlineData("3")]
    [InlineData("linear, spring")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNamesWarnAndFallBackToTheDefault(string? name)
    {
        Assert.False(Ease.TryParse(name, out _));
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        Assert.Equal(EaseType.EaseOutExpo, Ease.Parse(name, log));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning);
    }
}
