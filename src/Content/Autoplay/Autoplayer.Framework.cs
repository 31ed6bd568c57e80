using Orchard.Engine.UI;

namespace Orchard.Content.Autoplay;

public sealed partial class Autoplayer
{
    /// <summary>Frames a player looks at a full-screen page before reaching for its control.</summary>
    private const int ReadFrames = 20;

    private const string WelcomePageName = "WelcomeGiftPage";
    private const string ClaimButtonName = "ClaimBtn";

    // Counted in the autoplayer's own frames: under the application pause the game's frame count stands still.
    private int _pageFrames = -1;

    /// <summary>
    /// The framework's pages over the game: the welcome gift is claimed, a full-screen ad is closed as soon as its
    /// close control shows (the autoplayer watches no videos). True while such a page is up, so the game is left
    /// alone meanwhile.
    /// </summary>
    private bool HandleFrameworkPages()
    {
        if (ClaimWelcomeGift()) return true;
        OverlayPage? top = _world.Overlays.Topmost;
        if (top == null)
        {
            _pageFrames = -1;
            return false;
        }
        if (++_pageFrames < ReadFrames) return true;
        UiButton? close = FindButton(top.Root, "Close");
        if (close is { Interactable: true } && close.Object.ActiveInHierarchy)
        {
            Tap(close.GetComponent<UiRect>()!);
            _pageFrames = -1;
            _wait = 10;
        }
        return true;
    }

    /// <summary>The first run's welcome page: the gift is claimed, which lets the start-up go on to the menu.</summary>
    private bool ClaimWelcomeGift()
    {
        if (_world.Find(WelcomePageName) is not { } page) return false;
        if (++_pageFrames < ReadFrames) return true;
        UiButton? claim = FindButton(page.GetComponent<UiRect>(), ClaimButtonName);
        if (claim is { Interactable: true } && claim.Object.ActiveInHierarchy)
        {
            Tap(claim.GetComponent<UiRect>()!);
            _pageFrames = -1;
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
