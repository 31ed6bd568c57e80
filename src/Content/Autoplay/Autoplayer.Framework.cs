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
    /// (the autoplayer watches no videos and buys nothing); under them, the welcome gift is claimed and a pop-up
    /// closed. True while such a page is up, so the game is left alone meanwhile.
    /// </summary>
    private bool HandleFrameworkPages()
    {
        UiButton? control;
        if (_world.Overlays.Topmost is { } top) control = FindButton(top.Root, "Close") ?? FindButton(top.Root, "Cancel");
        else if (Shown(WelcomeGiftPage.instance) is { } welcome) control = FindButton(welcome.GetComponent<UiRect>(), ClaimButtonName);
        else if (ShownPopUp() is { } popUp) control = GrownIn(FindButton(popUp.GetComponent<UiRect>(), "CloseBtn"));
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
    /// A rating, share or unlock-all pop-up on screen, or null. An unlock-all offer opens over the menu, right where
    /// its play button is: left open, it would take the taps meant for play.
    /// </summary>
    private static SceneObject? ShownPopUp() =>
        Shown(RatePage.instance) ?? Shown(SharePage.instance) ?? Shown(UpgradesInAppPage.instance) ?? Shown(LevelsInAppPage.instance);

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
