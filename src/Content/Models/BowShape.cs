namespace Orchard.Content.Models;

public enum BowShape
{
    /// <summary>One long, gentle D-shaped curve.</summary>
    Longbow,

    /// <summary>A longbow with wide, flat limbs.</summary>
    Flatbow,

    /// <summary>Limbs that curve back towards the archer and then forward again at the tips.</summary>
    Recurve,

    /// <summary>A short, deeply curved composite bow with stiff ears bent forward.</summary>
    Horn,

    /// <summary>Limbs that first bow forward, then sweep back: the double curve of a heart's top.</summary>
    Reflex,

    /// <summary>A long metal riser with short limbs, wheels (cams) at the tips and crossed cables.</summary>
    Compound,

    /// <summary>Limbs laid across the front of a stock, shot along its top.</summary>
    Crossbow,
}
