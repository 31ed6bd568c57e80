/*
 * Holds the fixed table that gives each bow its colours and shape, and looks a row up by bow
 * number. Callers go through Of, which folds any number into a table index, so a bad number yields
 * some bow's look instead of an error. The table is built once and is read only by Of, which hands
 * out a value the caller can keep without touching the table.
 */
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>
/// How one bow looks: the colours of its limb, its tips, its grip and its string, how deeply the limb
/// bends (0 … 1), how far the tips curl forward (0 … 1), and whether it carries the gift bows' ornaments.
/// </summary>
public readonly record struct BowLook(Color Limb, Color Tips, Color Grip, Color String, float Bend, float Recurve, bool Ornaments)
{
    /// <summary>Bows 1 … 10 are sold in the store, 10 … 19 are gifts.</summary>
    public const int Count = 19;

    /// <summary>
    /// Row order is the numbering: bow n is row n − 1. There must be exactly Count rows, because Of
    /// wraps by Count and not by the array's length: a missing row would make the last bow's lookup
    /// throw. Of adds Count before the second remainder because C# keeps the sign of a negative
    /// dividend: bow 0 gives −1, then 18, bow 19, while bow 20 gives 0, bow 1. Down the table bend
    /// and recurve never fall, and ornaments start at bow 10.
    /// </summary>
    private static readonly BowLook[] Looks =
    [
        new(Rgb(0.55f, 0.35f, 0.18f), Rgb(0.32f, 0.2f, 0.1f), Rgb(0.28f, 0.16f, 0.08f), Rgb(0.95f, 0.92f, 0.85f), 0.34f, 0f, false),
        new(Rgb(0.8f, 0.62f, 0.38f), Rgb(0.45f, 0.3f, 0.15f), Rgb(0.18f, 0.45f, 0.24f), Rgb(0.95f, 0.92f, 0.85f), 0.36f, 0f, false),
        new(Rgb(0.16f, 0.16f, 0.18f), Rgb(0.78f, 0.8f, 0.84f), Rgb(0.72f, 0.12f, 0.1f), Rgb(0.9f, 0.9f, 0.9f), 0.38f, 0.1f, false),
        new(Rgb(0.76f, 0.14f, 0.12f), Rgb(0.95f, 0.78f, 0.25f), Rgb(0.12f, 0.1f, 0.1f), Rgb(0.95f, 0.92f, 0.85f), 0.38f, 0.2f, false),
        new(Rgb(0.15f, 0.36f, 0.78f), Rgb(0.85f, 0.88f, 0.95f), Rgb(0.92f, 0.92f, 0.92f), Rgb(0.95f, 0.95f, 0.95f), 0.4f, 0.3f, false),
        new(Rgb(0.2f, 0.6f, 0.25f), Rgb(0.92f, 0.8f, 0.3f), Rgb(0.36f, 0.22f, 0.1f), Rgb(0.95f, 0.92f, 0.85f), 0.4f, 0.4f, false),
        new(Rgb(0.52f, 0.2f, 0.66f), Rgb(0.95f, 0.8f, 0.28f), Rgb(0.95f, 0.78f, 0.25f), Rgb(0.96f, 0.94f, 0.9f), 0.42f, 0.5f, false),
        new(Rgb(0.96f, 0.5f, 0.1f), Rgb(0.15f, 0.12f, 0.1f), Rgb(0.12f, 0.1f, 0.1f), Rgb(0.96f, 0.94f, 0.9f), 0.42f, 0.55f, false),
        new(Rgb(0.1f, 0.6f, 0.6f), Rgb(0.9f, 0.95f, 0.95f), Rgb(0.1f, 0.16f, 0.32f), Rgb(0.96f, 0.96f, 0.96f), 0.44f, 0.6f, false),
        new(Rgb(0.93f, 0.76f, 0.2f), Rgb(0.75f, 0.12f, 0.1f), Rgb(0.68f, 0.1f, 0.1f), Rgb(1f, 0.97f, 0.88f), 0.44f, 0.7f, true),
        new(Rgb(0.72f, 0.9f, 1f), Rgb(0.3f, 0.6f, 0.95f), Rgb(0.2f, 0.35f, 0.7f), Rgb(0.95f, 0.98f, 1f), 0.44f, 0.7f, true),
        new(Rgb(1f, 0.36f, 0.1f), Rgb(1f, 0.82f, 0.2f), Rgb(0.4f, 0.08f, 0.05f), Rgb(1f, 0.9f, 0.7f), 0.46f, 0.75f, true),
        new(Rgb(0.05f, 0.55f, 0.35f), Rgb(0.92f, 0.85f, 0.45f), Rgb(0.1f, 0.25f, 0.18f), Rgb(0.95f, 0.95f, 0.88f), 0.46f, 0.75f, true),
        new(Rgb(0.7f, 0.05f, 0.2f), Rgb(0.95f, 0.95f, 0.95f), Rgb(0.25f, 0.02f, 0.08f), Rgb(1f, 0.92f, 0.92f), 0.46f, 0.8f, true),
        new(Rgb(0.12f, 0.2f, 0.62f), Rgb(0.95f, 0.8f, 0.3f), Rgb(0.92f, 0.92f, 0.95f), Rgb(0.92f, 0.95f, 1f), 0.48f, 0.8f, true),
        new(Rgb(0.12f, 0.06f, 0.16f), Rgb(0.62f, 0.3f, 0.9f), Rgb(0.45f, 0.2f, 0.7f), Rgb(0.8f, 0.7f, 0.95f), 0.48f, 0.85f, true),
        new(Rgb(0.96f, 0.52f, 0.72f), Rgb(1f, 1f, 1f), Rgb(0.6f, 0.15f, 0.4f), Rgb(1f, 0.95f, 0.98f), 0.48f, 0.85f, true),
        new(Rgb(0.8f, 0.82f, 0.86f), Rgb(0.3f, 0.32f, 0.36f), Rgb(0.1f, 0.1f, 0.12f), Rgb(1f, 1f, 1f), 0.5f, 0.9f, true),
        new(Rgb(0.9f, 0.2f, 0.55f), Rgb(0.25f, 0.85f, 0.95f), Rgb(0.98f, 0.85f, 0.2f), Rgb(1f, 1f, 1f), 0.5f, 1f, true),
    ];

    /// <summary>The look of bow <paramref name="bow"/> (1 … <see cref="Count"/>); numbers outside wrap round.</summary>
    public static BowLook Of(int bow) => Looks[(((bow - 1) % Count) + Count) % Count];

    /// <summary>
    /// Keeps the rows short; channels are fractions from 0 to 1, and alpha is left to the
    /// three-argument Color constructor.
    /// </summary>
    private static Color Rgb(float r, float g, float b) => new(r, g, b);
}
