namespace Orchard.Progress;

/// <summary>The side a <see cref="GlideMoveFrom"/> object glides in from.</summary>
public enum moveFromDirection
{
    fromLeft = 0,
    fromRight = 1,
    fromTop = 2,
    fromDown = 3,
}
