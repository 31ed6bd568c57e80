using Orchard.Engine;

namespace Orchard.Content.Models;

/// <summary>
/// One bow of the store: its shape, size and colours. <see cref="Length"/> is from tip to tip (across the limbs for
/// a crossbow). <see cref="Glow"/> draws the limbs unlit, bright as neon; <see cref="Shine"/> is light they give off.
/// </summary>
public sealed record BowDesign(
    int Index,
    string Name,
    BowShape Shape,
    float Length,
    Color Primary,
    Color Secondary,
    BowPattern Pattern,
    Color Grip,
    Color String,
    Color Tips)
{
    public bool Glow { get; init; }
    public Color Shine { get; init; } = Color.Black;
    public bool Stabilizer { get; init; }
    public bool Sight { get; init; }

    /// <summary>A round stone set in the riser, in this colour; clear for none.</summary>
    public Color Gem { get; init; } = Color.Clear;
}
