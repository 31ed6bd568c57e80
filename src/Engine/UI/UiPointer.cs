using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// What the event system knows about one finger, passed to every handler it calls for that finger. One instance per
/// finger is reused for the whole press; handlers must not keep it past the call.
/// </summary>
public sealed class UiPointer
{
    internal UiPointer(int fingerId) => FingerId = fingerId;

    /// <summary>The finger (0 is the mouse).</summary>
    public int FingerId { get; }

    /// <summary>Window pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels, y up.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, window pixels, origin bottom left.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost touch-receiving object under the finger this frame, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the press (the nearest press handler), or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The finger moved past the drag threshold during this press.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The finger is down.</summary>
    public bool IsPressed { get; internal set; }
}
