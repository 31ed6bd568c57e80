namespace Orchard.Engine.Animation;

/// <summary>A named event at a normalized time of a state ("footstep" at 0.25).</summary>
public readonly record struct AnimationEventMarker(float NormalizedTime, string Name);
