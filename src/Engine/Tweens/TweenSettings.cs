namespace Orchard.Engine.Tweens;

/// <summary>The launch arguments every tween has, whatever it animates.</summary>
internal sealed record TweenSettings(
    float Time,
    float Speed,
    float Delay,
    EaseType Ease,
    LoopType Loop,
    bool IgnoreTimeScale,
    Action? OnStart,
    Action? OnUpdate,
    Action? OnComplete,
    string? Id)
{
    /// <summary>Equal in every argument but the id (delegates compare by method and target).</summary>
    public bool SameApartFromId(TweenSettings other) => this with { Id = null } == other with { Id = null };
}
