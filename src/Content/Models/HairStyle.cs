namespace Orchard.Content.Models;

public enum HairStyle
{
    Short,
    Long,
    Bun,

    /// <summary>A peaked cap in <see cref="PersonLook.Hat"/> over short hair.</summary>
    Cap,

    /// <summary>A low-crowned brimmed hat in <see cref="PersonLook.Hat"/> over short hair (an apple still sits on it).</summary>
    Hat,

    Bald,
}
