using System.Numerics;
using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// A touch zone on the screen that tracks one finger and hands out its drag each frame. Screen
/// coordinates here are pixels with the origin at the top left and y down, as the drawing pass uses;
/// touches (origin bottom left) are converted on the way in.
/// </summary>
[Serializable]
public class TouchScreenVal
{
    public TouchPosition Position = TouchPosition.Middle;

    /// <summary>Offset and size of the zone relative to its anchor.</summary>
    public Rect ButtonArea;

    /// <summary>The zone on screen, laid out by <see cref="Initial"/> (kept as configured for the free points 2 and 3).</summary>
    public Rect AreaTouch;

    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public Picture? ImgBG;
    public Picture? ImgButton;

    /// <summary>Screen fractions of the zone's corner for <see cref="TouchPosition.MyPoint1"/>.</summary>
    public float valx;
    public float valy;

    public int tempFingerId;
    public bool IsPressed;
    public Vector2 buttonPosition;
    public Vector2 buttonPositionInitial;

    public TouchScreenVal() => Initial();

    public TouchScreenVal(Rect buttonArea, TouchPosition position)
    {
        ButtonArea = buttonArea;
        Position = position;
        Initial();
    }

    /// <summary>Lays out <see cref="AreaTouch"/> on the current screen and puts the knob's resting point on its centre.</summary>
    public void Initial()
    {
        World? world = World.Current;
        if (world == null) return;
        int w = world.Screen.Width;
        int h = world.Screen.Height;
        Rect b = ButtonArea;
        float centredX = b.X + (w / 2) - (b.Width / 2f);
        float middleY = b.Y + (h / 2) - (b.Height / 2f);
        float rightX = w - b.Width + b.X;
        float bottomY = h - b.Height + b.Y;
        AreaTouch = Position switch
        {
            TouchPosition.Top => new Rect(centredX, b.Y, b.Width, b.Height),
            TouchPosition.Middle => new Rect(centredX, middleY, b.Width, b.Height),
            TouchPosition.Bottom => new Rect(centredX, bottomY, b.Width, b.Height),
            TouchPosition.TopLeft => new Rect(b.X, b.Y, b.Width, b.Height),
            TouchPosition.TopRight => new Rect(rightX, b.Y, b.Width, b.Height),
            TouchPosition.MiddleLeft => new Rect(b.X, middleY, b.Width, b.Height),
            TouchPosition.MiddleRight => new Rect(rightX, middleY, b.Width, b.Height),
            TouchPosition.BottomLeft => new Rect(b.X, bottomY, b.Width, b.Height),
            TouchPosition.BottomRight => new Rect(rightX, bottomY, b.Width, b.Height),
            // The screen width scales both sides, so the zone keeps its shape on any screen.
            TouchPosition.MyPoint1 => new Rect(valx * w, valy * h, b.Width * w, b.Height * w),
            _ => AreaTouch,
        };
        buttonPositionInitial = AreaTouch.Center;
    }

    /// <summary>
    /// This frame's drag of the tracked finger inside the zone. With <paramref name="fixdrag"/> the
    /// reference point only moves halfway toward the finger each frame, so a held finger keeps giving a
    /// halving drag and the view glides on.
    /// </summary>
    public Vector2 OnDragDirectionMultiTouch(bool fixdrag)
    {
        buttonPosition = buttonPositionInitial;
        Vector2 result = Vector2.Zero;
        World? world = World.Current;
        if (world == null) return result;
        int h = world.Screen.Height;
        IReadOnlyList<Touch> touches = world.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            var p = new Vector2(touch.Position.X, h - touch.Position.Y);
            if (!(AreaTouch.XMin <= p.X && p.X <= AreaTouch.XMax && AreaTouch.YMin <= p.Y && p.Y <= AreaTouch.YMax)) continue;

            if (touch.Phase == TouchPhase.Began)
            {
                // A second finger is ignored while one is tracked.
                if (IsPressed) continue;
                tempFingerId = touch.FingerId;
                controllerPositionNext = p;
                controllerPositionTemp = p;
                buttonPosition = p;
                IsPressed = true;
            }
            else if (touch.FingerId == tempFingerId)
            {
                controllerPositionNext = p;
                result = controllerPositionNext - controllerPositionTemp;
                if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
                buttonPosition = controllerPositionNext;
                IsPressed = true;
            }
        }
        return result;
    }

    /// <summary>Draws the zone's background and knob; first notices lifted fingers and follows screen size changes.</summary>
    public void Draw()
    {
        Refresh();
        if (ImgBG != null) Paint(AreaTouch, ImgBG);
        if (ImgButton != null)
        {
            float side = AreaTouch.Width * 0.5f * (IsPressed ? 1.5f : 1f);
            Paint(new Rect(buttonPosition.X - (side / 2f), buttonPosition.Y - (side / 2f), side, side), ImgButton);
        }
    }

    private void Refresh()
    {
        World? world = World.Current;
        if (world != null)
        {
            // Any finger that lifts releases the zone, also one elsewhere on the screen. Indexed, as this runs every
            // drawn frame and an enumerator through the list's interface would be a new object each time.
            IReadOnlyList<Touch> touches = world.Input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                if (touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) IsPressed = false;
            }
        }
        Initial();
    }

    private static void Paint(Rect rect, Picture picture) => World.Current?.Painter.DrawPicture(rect, picture);
}
