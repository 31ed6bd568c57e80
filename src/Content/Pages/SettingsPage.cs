/*
 * Assembles the settings page from code and returns it as an object that exposes its buttons and
 * its Settings component. Build creates the whole tree inactive, gives the component the objects
 * and pictures it works with, and then connects each button to one of the component's methods.
 * AttachTo is the second step: it hands the page to the HUD and can let a menu button open it. The
 * switching and sliding themselves are left to Settings.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The settings page of the gameplay scene's HUD: graphics quality (high or low), the sound switch and
/// the music switch on a panel that slides in, and a close button.
/// </summary>
public sealed class SettingsPage
{
    /// <summary>
    /// The offsets in Build are fixed numbers chosen for this size, so changing it does not move
    /// the captions and buttons along.
    /// </summary>
    public static readonly Vector2 PanelSize = new(660f, 460f);

    /// <summary>
    /// Private, so that an instance can only come from Build, with its buttons already connected.
    /// </summary>
    private SettingsPage(SceneObject page, Settings settings, UiButton high, UiButton low, UiButton sound, UiButton music, UiButton close)
    {
        Page = page;
        Settings = settings;
        HighButton = high;
        LowButton = low;
        SoundButton = sound;
        MusicButton = music;
        CloseButton = close;
    }

    /// <summary>The page object, inactive; the HUD opens it (its <c>settingsPage</c>).</summary>
    public SceneObject Page { get; }

    public Settings Settings { get; }
    public UiButton HighButton { get; }
    public UiButton LowButton { get; }
    public UiButton SoundButton { get; }
    public UiButton MusicButton { get; }
    public UiButton CloseButton { get; }

    /// <summary>Makes this the HUD's settings page and lets <paramref name="menuButton"/> open it with its slide.</summary>
    public void AttachTo(GameHud hud, UiButton? menuButton = null)
    {
        // Set before the early return, so the HUD gets the page even when no menu button is given.
        hud.settingsPage = Page;
        if (menuButton == null) return;
        // The page must be active before its panel can slide.
        menuButton.OnClick += hud.ShowSettings;
        // Handlers run in the order they were subscribed, so this one must stay second. Calling
        // AttachTo twice with the same button would subscribe both handlers twice.
        menuButton.OnClick += Settings.ShowSettings;
    }

    public static SettingsPage Build(Transform parent)
    {
        UiRect root = UiFactory.CreateRect(parent, "SettingsPage").Stretch();
        SceneObject page = root.Object;
        // Switched off before the panel and the component are added, so the page is never active
        // half built.
        page.SetActive(false);
        PageStyle.Dim(page.Transform);
        UiImage panel = PageStyle.Panel(page.Transform, "Panel", PanelSize);
        Transform p = panel.Transform;

        PageStyle.Label(p, "Title", "SETTINGS", new Vector2(420f, 64f), new Vector2(0f, 170f), 48f, bold: true, color: PageStyle.Gold);
        UiButton close = PageStyle.Button(p, "Close", PageStyle.Red, "X", new Vector2(64f, 64f), new Vector2(275f, 170f), 34f);

        PageStyle.Label(p, "QualityCaption", "GRAPHICS", new Vector2(200f, 44f), new Vector2(-190f, 65f), 30f, UiAlignment.MiddleLeft, bold: true);
        UiButton high = QualityButton(p, "High", "HIGH", new Vector2(60f, 65f));
        UiButton low = QualityButton(p, "Low", "LOW", new Vector2(220f, 65f));

        PageStyle.Label(p, "SoundCaption", "SOUND", new Vector2(200f, 44f), new Vector2(-190f, -45f), 30f, UiAlignment.MiddleLeft, bold: true);
        (UiButton sound, SceneObject soundOn, SceneObject soundOff) = Switch(p, "Sound", PageIcons.SoundOn, PageIcons.SoundOff, new Vector2(140f, -45f));

        PageStyle.Label(p, "MusicCaption", "MUSIC", new Vector2(200f, 44f), new Vector2(-190f, -155f), 30f, UiAlignment.MiddleLeft, bold: true);
        (UiButton music, SceneObject musicOn, SceneObject musicOff) = Switch(p, "Music", PageIcons.MusicOn, PageIcons.MusicOff, new Vector2(140f, -155f));

        // The component's page is the sliding panel, not the root that holds the dimming. High and
        // low share one pair of pictures.
        Settings settings = page.AddComponent(new Settings
        {
            page = panel.Object,
            highOnTexture = PageIcons.QualityOn,
            highOffTexture = PageIcons.QualityOff,
            lowOnTexture = PageIcons.QualityOn,
            lowOffTexture = PageIcons.QualityOff,
            highButton = high.Object,
            lowButton = low.Object,
            soundOnImg = soundOn,
            soundOffImg = soundOff,
            musicOnImg = musicOn,
            musicOffImg = musicOff,
        });
        high.OnClick += settings.CheckHighButton;
        low.OnClick += settings.CheckLowButton;
        sound.OnClick += settings.CheckSound;
        music.OnClick += settings.CheckMusic;
        close.OnClick += settings.CloseSettings;
        return new SettingsPage(page, settings, high, low, sound, music, close);
    }

    /// <summary>A quality button: its picture, set by the page, shows whether it is the chosen quality.</summary>
    private static UiButton QualityButton(Transform panel, string name, string label, Vector2 at)
    {
        UiButton button = PageStyle.Button(panel, name, Color.White, label, new Vector2(144f, 60f), at, 26f);
        UiImage face = button.TargetImage!;
        // Both quality buttons start with the "off" picture; neither is marked as chosen here.
        // Corner rounding and outline are zeroed so that only the picture shapes the face.
        face.Picture = PageIcons.QualityOff;
        face.CornerRadius = 0f;
        face.OutlineWidth = 0f;
        return button;
    }

    /// <summary>
    /// Puts two icons on one unlabelled button and returns both, so that Settings can show one or
    /// the other.
    /// </summary>
    private static (UiButton Button, SceneObject On, SceneObject Off) Switch(Transform panel, string name, Picture on, Picture off, Vector2 at)
    {
        UiButton button = PageStyle.Button(panel, name, PageStyle.Blue, null, new Vector2(110f, 90f), at);
        SceneObject onIcon = PageStyle.Icon(button.Transform, name + "On", on, new Vector2(72f, 72f)).Object;
        SceneObject offIcon = PageStyle.Icon(button.Transform, name + "Off", off, new Vector2(72f, 72f)).Object;
        // Both icons occupy the same spot, so one has to be hidden; the switch starts out looking
        // "on", whatever the saved setting is.
        offIcon.SetActive(false);
        return (button, onIcon, offIcon);
    }
}
