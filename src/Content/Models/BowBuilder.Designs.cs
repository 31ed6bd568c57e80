/*
 * Holds the table of bow designs that the rest of BowBuilder reads through Designs and
 * Design(index). A row is only data: Shape turns its shape and length into a measured centreline,
 * and the part methods turn its colours, pattern and flags into meshes. BuildInto keys its cached
 * measurements on the row object and its cached meshes on the row's number, so copies of a bow
 * share both.
 */
using Orchard.Engine;

namespace Orchard.Content.Models;

public static partial class BowBuilder
{
    /// <summary>
    /// Reads no static field of this class, so AllDesigns does not depend on the order in which the
    /// class's fields are initialised.
    /// </summary>
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Row n must stand at position n − 1, because Design(7) returns AllDesigns[6] without looking
    /// at the row's own number. Numbers must also be unique, since two rows with one number would
    /// share mesh keys and show the same limbs. A row added at the end needs the constant Count
    /// raised with it. Glow outranks Shine: BuildInto looks at Shine only when Glow is off.
    /// </summary>
    private static readonly BowDesign[] AllDesigns =
    [
        new(1, "Orchard Longbow", BowShape.Longbow, 1.7f, C("#C8924E"), C("#A87338"), BowPattern.Plain, C("#6B3E1F"), C("#F2EBD9"), C("#3B2415")),
        new(2, "Yew Longbow", BowShape.Longbow, 1.78f, C("#B5652B"), C("#EED9A8"), BowPattern.TwoTone, C("#2E4A2A"), C("#EDE6D0"), C("#F3EAD2")),
        new(3, "Hunter Recurve", BowShape.Recurve, 1.55f, C("#2A2A2A"), C("#6E4326"), BowPattern.Plain, C("#3B2A1E"), C("#E8E1CF"), C("#F4F1EA")),
        new(4, "Laminated Recurve", BowShape.Recurve, 1.55f, C("#E3C38C"), C("#7A4A2A"), BowPattern.Stripes, C("#4A2C18"), C("#F2EBD9"), C("#2B1A10")),
        new(5, "Horn Bow", BowShape.Horn, 1.15f, C("#EDE3C8"), C("#8E1B1B"), BowPattern.Stripes, C("#8E1B1B"), C("#E9DFC4"), C("#1E1A18")),
        new(6, "Forest Flatbow", BowShape.Flatbow, 1.6f, C("#3E7D3A"), C("#24502A"), BowPattern.TwoTone, C("#7B4B26"), C("#F2EBD9"), C("#F2C230")),
        new(7, "Target Compound", BowShape.Compound, 1.0f, C("#3C3F46"), C("#D6322E"), BowPattern.Plain, C("#1E2024"), C("#2B2B2B"), C("#B9C0C8")) { Sight = true, Stabilizer = true },
        new(8, "Camo Compound", BowShape.Compound, 1.0f, C("#4B5B34"), C("#8A7A50"), BowPattern.Camo, C("#2F3A22"), C("#3A3A2A"), C("#202020")) { Sight = true },
        new(9, "Crossbow", BowShape.Crossbow, 0.75f, C("#9AA3AD"), C("#8A5A32"), BowPattern.Plain, C("#5A3A22"), C("#E0D8C0"), C("#2B2B2B")),
        new(10, "Golden Recurve", BowShape.Recurve, 1.5f, C("#E8B923"), C("#FFE38A"), BowPattern.Gradient, C("#9E1B32"), C("#FFF3C4"), C("#FFF3C4")) { Shine = new Color(0.22f, 0.16f, 0.02f) },
        new(11, "Neon Compound", BowShape.Compound, 1.0f, C("#2EF2FF"), C("#FF3CCB"), BowPattern.Stripes, C("#1B1B2A"), C("#FF3CCB"), C("#FF3CCB")) { Glow = true, Stabilizer = true },
        new(12, "Candy Bow", BowShape.Longbow, 1.5f, C("#E8313C"), C("#FFF5F5"), BowPattern.Stripes, C("#8FE3C0"), C("#FFFFFF"), C("#8FE3C0")),
        new(13, "Frost Bow", BowShape.Recurve, 1.5f, C("#BFE8FF"), C("#FFFFFF"), BowPattern.Gradient, C("#2F6FB0"), C("#E8F6FF"), C("#2F6FB0")) { Shine = new Color(0.05f, 0.12f, 0.2f) },
        new(14, "Ember Bow", BowShape.Horn, 1.2f, C("#FF7A1A"), C("#C81D11"), BowPattern.Gradient, C("#2A1510"), C("#FFD08A"), C("#2A1510")) { Shine = new Color(0.25f, 0.08f, 0f) },
        new(15, "Royal Bow", BowShape.Longbow, 1.7f, C("#5B2A86"), C("#E8B923"), BowPattern.Nodes, C("#E8B923"), C("#F4E9FF"), C("#E8B923")) { Gem = C("#E0115F") },
        new(16, "Cupid Bow", BowShape.Reflex, 1.3f, C("#FF8FB1"), C("#FFFFFF"), BowPattern.TwoTone, C("#D63A6A"), C("#FFFFFF"), C("#D63A6A")) { Gem = C("#FF3C6E") },
        new(17, "Steel Takedown", BowShape.Recurve, 1.6f, C("#1F1F22"), C("#8C96A0"), BowPattern.Plain, C("#8C96A0"), C("#D0D0D0"), C("#8C96A0")) { Stabilizer = true, Sight = true },
        new(18, "Bamboo Bow", BowShape.Flatbow, 1.65f, C("#9CC95A"), C("#5E7F30"), BowPattern.Nodes, C("#C8A36A"), C("#F2EBD9"), C("#5E7F30")),
        new(19, "Rainbow Bow", BowShape.Reflex, 1.45f, C("#FF4040"), C("#4060FF"), BowPattern.Rainbow, C("#FFFFFF"), C("#FFFFFF"), C("#FFFFFF")),
    ];
}
