using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// The menu's full-screen cross-promotion picture of another game: it comes a moment after the menu, fades
/// in, opens the game's link when tapped, and shows its close control only after 2.5 s.
/// </summary>
public partial class MenuAdPage : Behaviour
{
    public static MenuAdPage? instance;

    /// <summary>The picture.</summary>
    public UiImage? MenuAdImg;

    /// <summary>The close control.</summary>
    public SceneObject? CloseBtn;

    /// <summary>The page shown and hidden (the behaviour itself stays active to keep its delayed call).</summary>
    public SceneObject? Page;

    protected override void OnCreate()
    {
        instance = this;
        Page?.SetActive(false);
    }

    /// <summary>Shows the page after the ad manager's menu-ad delay.</summary>
    public void Open()
    {
        float delay = AdManager.instance?.menuAdDelay ?? 1f;
        Invoke(showMenuAd, delay);
    }

    public void showMenuAd()
    {
        Page?.SetActive(true);
        if (MenuAdImg != null)
        {
            UiImage image = MenuAdImg;
            Color c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, 0f);
            Tween.ValueTo(image.Object, 0f, 1f, 1f, a => image.Color = new Color(c.R, c.G, c.B, a), ignoreTimeScale: true);
        }
        if (CloseBtn != null)
        {
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0f, 0f, 1f), 0.4f, EaseType.Spring, delay: 2.5f);
        }
    }

    public void Close() => Page?.SetActive(false);

    public void MenuAdClick()
    {
        string link = AdManager.instance?.MenuAdLinkTo ?? "";
        Log.Info("MenuAdLink=" + link);
        World.Application.OpenUrl(link);
        Close();
    }

    public void SetMenuAdTexture()
    {
        if (MenuAdImg != null) MenuAdImg.Picture = AdManager.instance?.menuAdImg;
    }
}
