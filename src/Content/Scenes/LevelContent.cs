using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Rendering;
using Orchard.Progress;

namespace Orchard.Content.Scenes;

/// <summary>
/// What a level object holds beyond its <see cref="Orchard.Game.LevelManager"/>: the people, apples, vehicles and
/// scenery of its file with its environment (ground, far props, sun), built the first time the level is switched on (so
/// the scene loads without building 44 levels nobody plays yet), and the environment's sky and fog, put on the world
/// every time it is switched on.
/// </summary>
public sealed class LevelContent : Behaviour
{
    public LevelData Level { get; init; } = null!;

    public SoundSet Sounds { get; init; } = SoundSet.Silent;

    /// <summary>The built content, or null before the level was first switched on.</summary>
    public SceneObject? Content { get; private set; }

    public bool IsBuilt => Content != null;

    /// <summary>Builds the content now if it is not built yet.</summary>
    public void EnsureBuilt()
    {
        if (Content != null) return;
        var builder = new LevelContentBuilder(Level, Sounds.AppleSplash, Sounds.Death);
        Content = World.Instantiate(new Prefab("Content", builder.Build), Transform.Position, Transform.Rotation, Transform);
    }

    protected override void OnActivate()
    {
        EnsureBuilt();
        EnvironmentLighting.Apply(World, Level.Environment);
        // The level's own ambience, which the level controller starts with the level.
        AudioSource? ambience = SoundManager._instance?.ambienceSound;
        AudioClip? clip = Sounds.AmbienceOf(Level.Environment);
        if (ambience != null && clip != null && ambience.Clip != clip)
        {
            bool playing = ambience.IsPlaying;
            ambience.Clip = clip;
            if (playing) ambience.Play();
        }
    }
}
