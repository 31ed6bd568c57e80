namespace Orchard.Engine.UI;

/// <summary>
/// Measures text for word wrap and best fit. The desktop front end installs one backed by its font
/// (<see cref="UiSystem.TextMeasure"/>); headless runs use <see cref="ApproxTextMeasure"/>.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance in pixels from one line to the next.</summary>
    float LineHeight(float fontSize);
}
