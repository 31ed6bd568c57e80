namespace Orchard.Content.Models;

/// <summary>How a bow's two colours run along its limbs.</summary>
public enum BowPattern
{
    Plain,

    /// <summary>The face towards the target in the second colour (a self bow's sapwood back).</summary>
    TwoTone,

    /// <summary>Bands of the two colours.</summary>
    Stripes,

    /// <summary>Blotches of the two colours and darker shades of them.</summary>
    Camo,

    /// <summary>The colours of the rainbow from tip to tip.</summary>
    Rainbow,

    /// <summary>The first colour with thin rings of the second, like the nodes of a cane.</summary>
    Nodes,

    /// <summary>From the first colour at the grip to the second at the tips.</summary>
    Gradient,
}
