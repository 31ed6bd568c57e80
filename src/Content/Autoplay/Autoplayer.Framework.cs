using Orchard.Engine.UI;

namespace Orchard.Content.Autoplay;

public sealed partial class Autoplayer
{
    /// <summary>Frames a player looks at a full-screen page before reaching for its control.</summary>
    private const int ReadFrames = 20;

    private int _overlaySeenAt = -1;

    /// <summary>
    /// The framework's pages over the game: a full-screen ad is closed as soon as its close control shows (the
    /// autoplayer watches no videos). True while such a page is up, so the game is left alone meanwhile.
    /// </summary>
    private bool HandleFrameworkPages()
    {
        OverlayPage? top = _world.Overlays.Topmost;
        if (top == null)
        {
            _overlaySeenAt = -1;
            return false;
        }
        if (_overlaySeenAt < 0) _overlaySeenAt = _world.Time.FrameCount;
        if (_world.Time.FrameCount - _overlaySeenAt < ReadFrames) return true;
        UiButton? close = FindButton(top.Root, "Close");
        if (close is { Interactable: true } && close.Object.ActiveInHierarchy)
        {
            Tap(close.GetComponent<UiRect>()!);
            _overlaySeenAt = -1;
            _wait = 10;
        }
        return true;
    }

    private static UiButton? FindButton(UiRect? root, string name)
    {
        if (root == null) return null;
        foreach (UiButton b in root.GetComponentsInChildren<UiButton>())
        {
            if (b.Object.Name == name) return b;
        }
        return null;
    }
}
