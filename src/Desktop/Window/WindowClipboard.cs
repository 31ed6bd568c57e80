using Orchard.Platform;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Window;

/// <summary>The system clipboard through the open window (main thread, while the window is open).</summary>
internal sealed class WindowClipboard : IClipboard
{
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Rl.Raylib.IsWindowReady()) return false;
        Rl.Raylib.SetClipboardText(text);
        return true;
    }
}
