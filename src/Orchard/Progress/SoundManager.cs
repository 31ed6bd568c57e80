using Orchard.Engine;
using Orchard.Engine.Audio;

namespace Orchard.Progress;

/// <summary>
/// The gameplay scene's music and jingles: the menu music, the level ambience, the level-complete
/// jingle and the short sound of the last apple. The music switch ("musicKey") silences the menu music
/// and the ambience; the sound switch ("soundKey") silences every sound effect of the game and leaves
/// these four sources alone.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>The scene's sound manager, or null; replaced on every load of the gameplay scene.</summary>
    public static SoundManager? _instance;

    public AudioSource? menuBg;
    public AudioSource? ambienceSound;
    public AudioSource? levelCompleteSound;
    public AudioSource? finishSound;

    /// <summary>Sets the effects volume of <paramref name="world"/>'s mixer from its saved sound switch; a missing key counts as on.</summary>
    public static void ApplySoundSwitch(World world) =>
        AudioSystem.Of(world).EffectsVolume = world.Settings.GetInt(GameData.soundKey, 1) == 1 ? 1f : 0f;

    protected override void OnCreate()
    {
        foreach (AudioSource? source in new[] { menuBg, ambienceSound, levelCompleteSound, finishSound })
        {
            if (source != null) source.Group = AudioGroup.Music;
        }
        ApplySoundSwitch(World);
        // A reload starts the level without passing through the menu music, so the music switch must
        // already hold for the ambience here. A missing key is about to be created as on.
        if (GameData.Store.GetInt(GameData.musicKey, 1) != 1) SetMusicVolume(0f);
    }

    protected override void OnStart() => _instance = this;

    /// <summary>With music on, starts the menu music from its beginning at full volume; with music off, silences it and the ambience.</summary>
    public void SetMenuBg()
    {
        Log.Info("PlayBg");
        if (GameData.GetMusicKey() == 1)
        {
            menuBg?.Play();
            SetMusicVolume(1f);
        }
        else
        {
            SetMusicVolume(0f);
        }
    }

    public void StopMenuBg() => menuBg?.Stop();

    public void PlayAmbienceBg() => ambienceSound?.Play();

    public void StopAmbienceBg() => ambienceSound?.Stop();

    public void PlayLevelComplete() => levelCompleteSound?.Play();

    public void PlayFinishSound() => finishSound?.Play();

    private void SetMusicVolume(float volume)
    {
        if (menuBg != null) menuBg.Volume = volume;
        if (ambienceSound != null) ambienceSound.Volume = volume;
    }
}
