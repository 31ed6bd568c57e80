using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Autoplay;

public sealed partial class Autoplayer
{
    /// <summary>Frames a player looks at a full-screen page before reaching for its control.</summary>
    private const int ReadFrames = 20;

    private const string ClaimButtonName = "ClaimBtn";

    // Counted in the autoplayer's own frames: under the application pause the game's frame count stands still.
    private int _pageFrames = -1;

    /// <summary>
    /// The framework's pages over the game: the welcome gift is claimed, a pop-up is closed, a full-screen ad is closed
    /// as soon as its close control shows (the autoplayer watches no videos), a dialog that asks (the game services'
    /// sign-in, the store's payment sheet) is cancelled. True while such a page is up, so the game is left alone meanwhile.
    /// </summary>
    private bool HandleFrameworkPages()
    {
        if (ClaimWelcomeGift()) return true;
        if (ClosePopUps()) return true;
        OverlayPage? top = _world.Overlays.Topmost;
        if (top == null)
        {
            _pageFrames = -1;
            return false;
        }
        if (++_pageFrames < ReadFrames) return true;
        UiButton? close = FindButton(top.Root, "Close") ?? FindButton(top.Root, "Cancel");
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
        if (Shown(WelcomeGiftPage.instance) is not { } page) return false;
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

    /// <summary>The page object of a framework page's behaviour while it is on screen (its singleton is the page), or null.</summary>
    private static SceneObject? Shown(Behaviour? page) =>
        page is { IsDestroyed: false } && page.Object is { IsDestroyed: false, ActiveInHierarchy: true } o ? o : null;

    /// <summary>
    /// A rating, share or unlock-all pop-up is closed with its close control, once that control has grown in: the
    /// autoplayer buys nothing, and an offer left open over the menu would take the taps meant for its play button.
    /// </summary>
    private bool ClosePopUps()
    {
        for (int i = 0; i < 4; i++)
        {
            Behaviour? shown = i switch
            {
                0 => RatePage.instance,
                1 => SharePage.instance,
                2 => UpgradesInAppPage.instance,
                _ => LevelsInAppPage.instance,
            };
            if (Shown(shown) is not { } page) continue;
            if (++_pageFrames < ReadFrames) return true;
            UiButton? close = FindButton(page.GetComponent<UiRect>(), "CloseBtn");
            if (close is { Interactable: true } && close.Object.ActiveInHierarchy && close.Transform.LocalScale.X > 0.99f)
            {
                Tap(close.GetComponent<UiRect>()!);
                _pageFrames = -1;
                _wait = 10;
            }
            return true;
        }
        return false;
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
