using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>
/// A sound manager with its four sources, one sound effect (a bow's source, left in the effects group
/// as every game sound is) and the settings page with its quality buttons and switch icons.
/// </summary>
internal sealed class SoundScene
{
    public static readonly Picture HighOn = new(1, 1) { Name = "highOn" };
    public static readonly Picture HighOff = new(1, 1) { Name = "highOff" };
    public static readonly Picture LowOn = new(1, 1) { Name = "lowOn" };
    public static readonly Picture LowOff = new(1, 1) { Name = "lowOff" };

    public SoundManager Sound { get; private set; } = null!;
    public AudioSource Effect { get; private set; } = null!;
    public Settings Settings { get; private set; } = null!;

    /// <summary>Build the settings page active (as if opened at once); otherwise it waits inactive.</summary>
    public bool SettingsOpen { get; set; } = true;

    /// <summary>A clip that holds a constant level (to the nearest 16-bit step), so a mix shows who sounds.</summary>
    public static AudioClip Tone(string name, float level) => AudioClip.Generate(name, 5f, 8000, _ => level);

    public void Build(Scene scene)
    {
        SceneObject sound = scene.CreateObject("SoundManager");
        Sound = sound.AddComponent(new SoundManager
        {
            menuBg = Source(sound, "MenuBg", 0.1f, loop: true),
            ambienceSound = Source(sound, "Ambience", 0.01f, loop: true),
            levelCompleteSound = Source(sound, "LevelComplete", 0.001f),
            finishSound = Source(sound, "Finish", 0.0001f),
        });
        SceneObject bow = scene.CreateObject("Bow");
        Effect = bow.AddComponent<AudioSource>();

        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiRect>().Stretch();
        canvas.AddComponent<Canvas>();
        UiRect pageObj = UiFactory.CreateRect(canvas.Transform, "Settings").Centre(new Vector2(600f, 400f), new Vector2(40f, 0f));
        SceneObject panel = UiFactory.CreateRect(pageObj.Transform, "Panel").Stretch().Object;
        SceneObject Icon(string name) => UiFactory.CreateImage(panel.Transform, name, Color.White).Object;
        Settings = pageObj.Object.AddComponent(new Settings
        {
            page = panel,
            highOnTexture = HighOn,
            highOffTexture = HighOff,
            lowOnTexture = LowOn,
            lowOffTexture = LowOff,
            highButton = UiFactory.CreateButton(panel.Transform, "High", Color.White).Object,
            lowButton = UiFactory.CreateButton(panel.Transform, "Low", Color.White).Object,
            soundOnImg = Icon("SoundOn"),
            soundOffImg = Icon("SoundOff"),
            musicOnImg = Icon("MusicOn"),
            musicOffImg = Icon("MusicOff"),
        });
        pageObj.Object.SetActive(SettingsOpen);
    }

    private static AudioSource Source(SceneObject owner, string name, float level, bool loop = false)
    {
        AudioSource source = owner.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = Tone(name, level);
        source.Loop = loop;
        return source;
    }

    /// <summary>Mixes one short mono buffer and returns its first sample: the sum of the levels that sound.</summary>
    public static float Mix(World world)
    {
        var buffer = new float[64];
        AudioSystem.Of(world).Mix(buffer, 1, 8000);
        return buffer[0];
    }

    public Picture? Shown(SceneObject? button) => button!.GetComponent<UiImage>()!.Picture;
}
