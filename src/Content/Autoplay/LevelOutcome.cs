namespace Orchard.Content.Autoplay;

/// <summary>How one level went for the autoplayer.</summary>
public sealed record LevelOutcome(int Level, int ArrowsGiven, int Required, bool Won, int ArrowsUsed, double GameSeconds, string Reason);
