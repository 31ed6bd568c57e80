namespace Orchard.Engine.UI;

/// <summary>
/// Immediate drawing on top of the scene and the UI, for behaviours' on-screen drawing pass hook. Calls are recorded
/// and the renderer paints them after the UI, in call order. The record is cleared when each drawing pass starts,
/// so a behaviour draws again every pass what it wants to see.
/// </summary>
/// <remarks>Rectangles are window pixels with the origin at the top left, y down. Main thread only.</remarks>
public sealed class ScreenPainter
{
    private readonly List<PaintCommand> _commands = new();

    /// <summary>This pass's commands in call order.</summary>
    public IReadOnlyList<PaintCommand> Commands => _commands;

    /// <summary>Draws <paramref name="picture"/> stretched over <paramref name="rect"/>, multiplied by <paramref name="tint"/> (white when omitted).</summary>
    /// <exception cref="ArgumentNullException">The picture is null.</exception>
    public void DrawPicture(Rect rect, Picture picture, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _commands.Add(new PaintCommand(PaintKind.Picture, rect, tint ?? Color.White, picture));
    }

    public void DrawRect(Rect rect, Color color) => _commands.Add(new PaintCommand(PaintKind.Rect, rect, color));

    /// <summary>Draws <paramref name="text"/> inside <paramref name="rect"/> at <paramref name="fontSize"/> window pixels.</summary>
    public void DrawText(Rect rect, string text, float fontSize, Color color, UiAlignment alignment = UiAlignment.TopLeft) =>
        _commands.Add(new PaintCommand(PaintKind.Text, rect, color, null, text ?? "", fontSize, alignment));

    /// <summary>Forgets the recorded commands; the world calls it as each drawing pass starts.</summary>
    public void Clear() => _commands.Clear();
}
