namespace Orchard.Engine.Audio;

/// <summary>Which of the mixer's volumes a source answers to besides the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Sound effects: scaled by <see cref="AudioSystem.EffectsVolume"/>. Every source starts here.</summary>
    Effects,

    /// <summary>Music, ambience and jingles: the effects volume leaves them alone.</summary>
    Music,
}
