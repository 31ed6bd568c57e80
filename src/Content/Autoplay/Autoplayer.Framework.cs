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
    /// The framework's pages over the game, the one on top answered first: a dialog that asks (the game services'
    /// sign-in, the store's payment sheet) is cancelled and a full-screen ad closed as soon as its close control shows
    /// (the autoplayer watches no videos, buys nothing and follows no link); under them, the welcome gift is claimed
    /// and a pop-up closed. True while such a page is up, so the game is left alone meanwhile.
    /// </summary>
    private bool HandleFrameworkPages()
    {
        UiButton? control;
        if (_world.Overlays.Topmost is { } top) control = FindButton(top.Root, "Close") ?? FindButton(top.Root, "Cancel");
        else if (Shown(WelcomeGiftPage.instance) is { } welcome) control = FindButton(welcome.GetComponent<UiRect>(), ClaimButtonName);
        else if (PopUpShown(out UiButton? close)) control = GrownIn(close);
        else
        {
            _pageFrames = -1;
            return false;
        }
        if (++_pageFrames < ReadFrames) return true;
        if (control is { Interactable: true } && control.Object.ActiveInHierarchy)
        {
            Tap(control.GetComponent<UiRect>()!);
            _pageFrames = -1;
            _wait = 10;
        }
        return true;
    }

    /// <summary>The page object of a framework page's behaviour while it is on screen (its singleton is the page), or null.</summary>
    private static SceneObject? Shown(Behaviour? page) =>
        page is { IsDestroyed: false } && page.Object is { IsDestroyed: false, ActiveInHierarchy: true } o ? o : null;

    /// <summary>
    /// Whether a pop-up is on screen, with its close control: a rating, share or unlock-all pop-up, or the menu's
    /// cross-promotion picture. An unlock-all offer opens over the menu, right where its play button is, and the
    /// picture a moment after the menu, over the briefing: left open, they would take the taps meant for play and
    /// go, and the picture opens another game's store page.
    /// </summary>
    private static bool PopUpShown(out UiButton? close)
    {
        SceneObject? page = Shown(RatePage.instance) ?? Shown(SharePage.instance) ?? Shown(UpgradesInAppPage.instance) ?? Shown(LevelsInAppPage.instance);
        if (page != null)
        {
            close = FindButton(page.GetComponent<UiRect>(), "CloseBtn");
            return true;
        }
        if (MenuAdPage.instance is { IsDestroyed: false, Page: { IsDestroyed: false, ActiveInHierarchy: true } } ad)
        {
            close = ad.CloseBtn?.GetComponent<UiButton>();
            return true;
        }
        close = null;
        return false;
    }

    /// <summary>A pop-up's close control once it has grown in, else null.</summary>
    private static UiButton? GrownIn(UiButton? close) => close != null && close.Transform.LocalScale.X > 0.99f ? close : null;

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
