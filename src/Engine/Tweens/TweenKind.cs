namespace Orchard.Engine.Tweens;

/// <summary>
/// What a tween animates. Two running tweens of the same kind on one object conflict (see
/// <see cref="Tween"/>); "from" tweens run as the matching "to" tween, so they are the same kind.
/// </summary>
public enum TweenKind
{
    Move,
    Scale,
    Rotate,
    PunchScale,
    Value,
}
