using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Progress;

/// <summary>
/// The settings page: graphics quality (high or low), the sound switch and the music switch. The page
/// reads the saved values once, before its first frame; after that its icons follow its own buttons.
/// </summary>
public class Settings : Behaviour
{
    /// <summary>The panel that slides in when the page is shown.</summary>
    public SceneObject? page;

    public Picture? highOnTexture;
    public Picture? highOffTexture;
    public Picture? lowOnTexture;
    public Picture? lowOffTexture;

    /// <summary>Quality buttons; their image shows whether they are the chosen quality.</summary>
    public SceneObject? highButton;
    public SceneObject? lowButton;

    public SceneObject? musicOnImg;
    public SceneObject? musicOffImg;
    public SceneObject? soundOnImg;
    public SceneObject? soundOffImg;

    protected override void OnStart()
    {
        if (GameData.GetPostFxKey() == 1) ShowQuality(high: true);
        else ShowQuality(high: false);

        using (GameData.Store.Group())
        {
            GameData.SetDefault(GameData.soundKey, 1);
            GameData.SetDefault(GameData.musicKey, 1);
        }

        Log.Info("sound " + GameData.GetSoundKey());
        ShowSwitch(soundOnImg, soundOffImg, GameData.GetSoundKey() == 1);
        ShowSwitch(musicOnImg, musicOffImg, GameData.GetMusicKey() == 1);
    }

    /// <summary>The panel's own place (local to its parent), taken before its first slide.</summary>
    private Vector3? _pageHome;

    /// <summary>Slides the panel in from 500 units left of the page.</summary>
    public void ShowSettings()
    {
        if (page == null) return;
        // A slide cut short (the page closed during its delay or mid-slide) leaves the panel where it
        // was; the next slide must still end in the panel's own place, not there.
        PutPageHome();
        float from = Transform.Position.X - 500f;
        // Opened over the paused game, where game time stands still: a delayed tween would never start, so the
        // panel slides in real time, at once.
        bool stopped = Time.TimeScale == 0f;
        Tween.MoveFrom(page, TweenTarget.Axes(x: from), 0.5f, EaseType.EaseOutElastic, delay: stopped ? 0f : 0.1f, ignoreTimeScale: stopped);
    }

    protected override void OnDeactivate() => PutPageHome();

    private void PutPageHome()
    {
        if (page == null) return;
        _pageHome ??= page.Transform.LocalPosition;
        Tween.Stop(page);
        page.Transform.LocalPosition = _pageHome.Value;
    }

    public void CloseSettings()
    {
        Time.TimeScale = 1f;
        Invoke(HideSettings, 0f);
    }

    public void HideSettings() => Object.SetActive(false);

    public void CheckHighButton()
    {
        GameData.SetPostFxKey(1);
        ShowQuality(high: true);
        GameManager._instance?.SetHighQuality();
    }

    public void CheckLowButton()
    {
        GameData.SetPostFxKey(0);
        ShowQuality(high: false);
        GameManager._instance?.SetLowQuality();
    }

    public void CheckSound()
    {
        Log.Info("sound " + GameData.GetSoundKey());
        int value = GameData.GetSoundKey() == 1 ? 0 : 1;
        GameData.SetSoundKey(value);
        ShowSwitch(soundOnImg, soundOffImg, value == 1);
        SoundManager.ApplySoundSwitch(World);
    }

    public void CheckMusic()
    {
        Log.Info("music " + GameData.GetMusicKey());
        int value = GameData.GetMusicKey() == 1 ? 0 : 1;
        GameData.SetMusicKey(value);
        ShowSwitch(musicOnImg, musicOffImg, value == 1);
        SoundManager._instance?.SetMenuBg();
    }

    private void ShowQuality(bool high)
    {
        SetPicture(highButton, high ? highOnTexture : highOffTexture);
        SetPicture(lowButton, high ? lowOffTexture : lowOnTexture);
    }

    private static void SetPicture(SceneObject? button, Picture? picture)
    {
        UiImage? image = button?.GetComponent<UiImage>();
        if (image != null) image.Picture = picture;
    }

    private static void ShowSwitch(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }
}
