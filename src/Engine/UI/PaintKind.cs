/*
 * Tells which ScreenPainter method recorded a PaintCommand, and so which optional fields are
 * filled.
 */
namespace Orchard.Engine.UI;

public enum PaintKind
{
    Picture,
    Rect,
    Text,
}
