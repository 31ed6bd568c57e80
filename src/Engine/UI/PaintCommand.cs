namespace Orchard.Engine.UI;

/// <summary>One recorded call of the <see cref="ScreenPainter"/>. Rectangles are window pixels, origin top left, y down.</summary>
public readonly record struct PaintCommand(PaintKind Kind, Rect Rect, Color Color, Picture? Picture = null, string? Text = null, float FontSize = 0f, UiAlignment Alignment = UiAlignment.TopLeft);
