/*
 * Checks the music switch, the sound-effects switch, the quality buttons and the sliding settings
 * panel against one shared scene. SoundScene gives each source a constant level of its own, so the
 * first sample of a mix tells which sources are heard. Saved switches are written to the store
 * before Open, since the scene must start with them in place; the tests then press the settings
 * page's handlers and read store, icons and mix.
 */
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>The sound manager's music switch, the sound-effects switch and the settings page.</summary>
public class SoundAndSettingsTests
{
    /// <summary>
    /// Returns the scene object after its builder has run, so its Sound, Effect and Settings are
    /// set.
    /// </summary>
    private static SoundScene Open(FrontEndHost run, bool settingsOpen = true)
    {
        var scene = new SoundScene { SettingsOpen = settingsOpen };
        run.Open("InGame", scene.Build);
        return scene;
    }

    [Fact]
    public void WithMusicOffTheMenuMusicStaysSilentAndTheAmbiencePlaysAtVolumeZeroUntilMusicIsSwitchedOn()
    {
        using var run = new FrontEndHost();
        run.Store.SetInt("musicKey", 0);
        SoundScene scene = Open(run);
        SoundManager sound = scene.Sound;
        Assert.Same(sound, SoundManager._instance);

        sound.SetMenuBg();
        Assert.True(run.Logged("PlayBg"));
        // With music off the call is still logged, but the source is not started at all.
        Assert.False(sound.menuBg!.IsPlaying);
        Assert.Equal((0f, 0f), (sound.menuBg.Volume, sound.ambienceSound!.Volume));

        // The level starts: the menu music stops and the ambience loops, unheard.
        sound.StopMenuBg();
        sound.PlayAmbienceBg();
        run.Step();
        Assert.True(sound.ambienceSound.IsPlaying);
        // The ambience plays at level 0.01 times volume 0, so it adds nothing although IsPlaying
        // is true.
        Assert.Equal(0f, SoundScene.Mix(run.World));

        // Back in the menu the player switches music on: the menu music starts at once.
        scene.Settings.CheckMusic();
        Assert.Equal(1, run.Store.GetInt("musicKey"));
        Assert.True(sound.menuBg.IsPlaying);
        Assert.Equal((1f, 1f), (sound.menuBg.Volume, sound.ambienceSound.Volume));
        Assert.True(scene.Settings.musicOnImg!.ActiveSelf);
        Assert.False(scene.Settings.musicOffImg!.ActiveSelf);

        // The jingles never answer to the music switch.
        scene.Settings.CheckMusic();
        Assert.Equal(0f, sound.menuBg.Volume);
        sound.PlayLevelComplete();
        sound.PlayFinishSound();
        // The two jingles give 0.001 + 0.0001. The menu music's 0.1 or the ambience's 0.01 would
        // show at once if either were still heard.
        Assert.Equal(0.0011f, SoundScene.Mix(run.World), AudioClip.Step);
    }

    [Fact]
    public void AReloadWithMusicOffStartsTheAmbienceSilentWithoutPassingThroughTheMenu()
    {
        using var run = new FrontEndHost();
        run.Store.SetInt("musicKey", 0);
        SoundScene scene = Open(run);
        // SetMenuBg is not called first here, so the zero volume cannot be a leftover of the
        // menu's own call.
        scene.Sound.PlayAmbienceBg();
        Assert.Equal(0f, scene.Sound.ambienceSound!.Volume);
        Assert.Equal(0f, SoundScene.Mix(run.World));
    }

    /// <summary>
    /// Only 1 counts as on. A saved 7 shows the off icon and toggles to 1, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    public void TheSoundSwitchTogglesItsValueAndIcons(int saved, int toggled)
    {
        using var run = new FrontEndHost();
        run.Store.SetInt("soundKey", saved);
        Settings settings = Open(run).Settings;
        Assert.Equal(saved == 1, settings.soundOnImg!.ActiveSelf);
        Assert.Equal(saved != 1, settings.soundOffImg!.ActiveSelf);

        settings.CheckSound();

        Assert.Equal(toggled, run.Store.GetInt("soundKey"));
        Assert.Equal(toggled == 1, settings.soundOnImg.ActiveSelf);
        Assert.Equal(toggled != 1, settings.soundOffImg.ActiveSelf);
    }

    [Fact]
    public void TheSoundSwitchSilencesSoundEffectsAndNothingElse()
    {
        using var run = new FrontEndHost();
        SoundScene scene = Open(run);
        scene.Sound.SetMenuBg();
        scene.Effect.PlayOneShot(SoundScene.Tone("shoot", 0.5f));
        // The menu music's 0.1 and the effect's 0.5 sound together.
        Assert.Equal(0.6f, SoundScene.Mix(run.World), AudioClip.Step);

        scene.Settings.CheckSound();
        Assert.Equal(0.1f, SoundScene.Mix(run.World), AudioClip.Step);
        // The effect is silenced, not stopped: its one-shot is still there and is heard again when
        // the switch goes back on.
        Assert.Equal(1, scene.Effect.OneShotCount);

        scene.Settings.CheckSound();
        Assert.Equal(0.6f, SoundScene.Mix(run.World), AudioClip.Step);
    }

    [Fact]
    public void ASavedSoundSwitchOffSilencesTheEffectsOfTheNextGameplayScene()
    {
        using var run = new FrontEndHost();
        run.Store.SetInt("soundKey", 0);
        // The settings page stays inactive, so the saved switch must take effect without the page
        // ever being opened.
        SoundScene scene = Open(run, settingsOpen: false);
        scene.Effect.PlayOneShot(SoundScene.Tone("shoot", 0.5f));
        Assert.Equal(0f, SoundScene.Mix(run.World));
    }

    [Fact]
    public void TheFirstOpeningCreatesMissingSwitchesAsOnAndShowsTheSavedQuality()
    {
        using var run = new FrontEndHost();
        // Only the quality is saved; the sound and music keys are left out so that opening the
        // page has to create them as 1.
        run.Store.SetInt("usePostFXkey", 0);
        SoundScene scene = Open(run);
        Settings settings = scene.Settings;
        Assert.Equal((1, 1), (run.Store.GetInt("soundKey"), run.Store.GetInt("musicKey")));
        Assert.True(settings.soundOnImg!.ActiveSelf);
        Assert.True(settings.musicOnImg!.ActiveSelf);
        Assert.Equal((SoundScene.HighOff, SoundScene.LowOn), (scene.Shown(settings.highButton), scene.Shown(settings.lowButton)));

        settings.CheckHighButton();
        Assert.Equal(1, run.Store.GetInt("usePostFXkey"));
        Assert.Equal((SoundScene.HighOn, SoundScene.LowOff), (scene.Shown(settings.highButton), scene.Shown(settings.lowButton)));
        settings.CheckLowButton();
        Assert.Equal(0, run.Store.GetInt("usePostFXkey"));
        Assert.Equal((SoundScene.HighOff, SoundScene.LowOn), (scene.Shown(settings.highButton), scene.Shown(settings.lowButton)));
    }

    [Fact]
    public void ThePanelSlidesInFromFiveHundredToTheLeftAndClosingRestoresNormalTime()
    {
        using var run = new FrontEndHost();
        SoundScene scene = Open(run);
        Settings settings = scene.Settings;
        SceneObject panel = settings.page!;
        var home = panel.Transform.Position;
        Assert.Equal(40f, settings.Transform.Position.X);

        settings.ShowSettings();
        Assert.Equal(settings.Transform.Position.X - 500f, panel.Transform.Position.X, 3);
        Assert.Equal(home.Y, panel.Transform.Position.Y);
        run.StepSeconds(0.08);
        // The page stands at x 40, so the panel starts at 40 - 500 = -460. It is still there after
        // 0.08 s because the slide has a delay.
        Assert.Equal(-460f, panel.Transform.Position.X, 3);
        run.StepSeconds(0.6);
        Assert.Equal(home, panel.Transform.Position);

        run.World.Time.TimeScale = 0.2f;
        settings.CloseSettings();
        Assert.Equal(1f, run.World.Time.TimeScale);
        // Time is back to normal at once, but the page itself goes inactive only with the next
        // step.
        Assert.True(settings.Object.ActiveSelf);
        run.Step();
        Assert.False(settings.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0.05)] // during the slide's delay
    [InlineData(0.3)] // mid-slide
    public void APanelClosedBeforeItsSlideEndedRestsInItsOwnPlaceAndSlidesThereAgain(double closeAfter)
    {
        using var run = new FrontEndHost();
        SoundScene scene = Open(run);
        Settings settings = scene.Settings;
        SceneObject panel = settings.page!;
        var home = panel.Transform.Position;

        settings.ShowSettings();
        run.StepSeconds(closeAfter);
        Assert.NotEqual(home, panel.Transform.Position);
        settings.CloseSettings();
        run.Step();
        Assert.False(settings.Object.ActiveSelf);
        // Closing early puts the panel back home. Left where it was, it could take a place in
        // mid-slide for its home at the next opening.
        Assert.Equal(home, panel.Transform.Position);

        settings.Object.SetActive(true);
        settings.ShowSettings();
        // The second slide starts from the same -460, not from a point shifted by the interrupted
        // one.
        Assert.Equal(settings.Transform.Position.X - 500f, panel.Transform.Position.X, 3);
        run.StepSeconds(0.8);
        Assert.Equal(home, panel.Transform.Position);
    }
}
