namespace Orchard.Game;

/// <summary>Where a touch zone is anchored on the screen.</summary>
public enum TouchPosition
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
    TopLeft = 3,
    TopRight = 4,
    MiddleLeft = 5,
    MiddleRight = 6,
    BottomLeft = 7,
    MyPoint1 = 8,
    MyPoint2 = 9,
    MyPoint3 = 10,
    BottomRight = 11,
}
