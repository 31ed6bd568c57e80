using System.Collections.Concurrent;
using System.Numerics;
using Orchard.Content.Hud;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Content.Scenes;

/// <summary>
/// The gameplay scene "InGame": one level controller, the HUD and result pages, the player rig with its bows and
/// cameras, and the 44 levels of the level files as inactive level objects. The build yields after every level, so a
/// background load's progress moves level by level; each level's people and scenery are built the first time it is
/// switched on (see <see cref="LevelContent"/>).
/// </summary>
public static class InGameScene
{
    public const string Name = "InGame";

    /// <summary>After the start scene (0) and the loading scene (1).</summary>
    public const int BuildIndex = 2;

    /// <summary>Where the level files are next to the game's binaries.</summary>
    public static string DefaultLevelFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Frames a background load waits for sounds still being made before it builds the scene without them.</summary>
    public const int SoundWaitFrames = 180;

    /// <summary>
    /// Registers the scene at the next build index (see <see cref="BuildIndex"/>), reading the level files from
    /// <paramref name="levelFolder"/> (next to the binaries by default). <paramref name="sounds"/> answers, when the
    /// scene is built, whether the sounds are ready and which they are; without it the scene is silent.
    /// </summary>
    public static SceneDefinition Register(World world, string? levelFolder = null, SoundSource? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        string folder = levelFolder ?? DefaultLevelFolder;
        return world.Scenes.Register(Name, scene => BuildWhenHeard(scene, folder, sounds));
    }

    /// <summary>Whether the sounds are ready, and which they are.</summary>
    public delegate bool SoundSource(out SoundSet sounds);

    private static IEnumerable<float> BuildWhenHeard(Scene scene, string folder, SoundSource? source)
    {
        SoundSet sounds = SoundSet.Silent;
        // A background load shows its bar meanwhile; a load in one go runs these chunks at once and goes on silent.
        for (int frame = 0; source != null && !source(out sounds) && frame < SoundWaitFrames; frame++) yield return 0f;
        foreach (float progress in Build(scene, folder, sounds)) yield return progress;
    }

    /// <summary>The level files' paths by folder, put together once: the scene is built again on every restart.</summary>
    private static readonly ConcurrentDictionary<string, string[]> LevelPaths = new(StringComparer.Ordinal);

    private static string LevelPath(string folder, int level) =>
        LevelPaths.GetOrAdd(folder, static f => [.. Enumerable.Range(1, GameManager.LevelCount).Select(n => Path.Combine(f, LevelLoader.FileName(n)))])[level - 1];

    /// <summary>Builds the scene from the level files in <paramref name="levelFolder"/>, yielding the share of levels built.</summary>
    /// <remarks>A level whose file is missing or wrong is logged as an error and left empty.</remarks>
    public static IEnumerable<float> Build(Scene scene, string levelFolder, SoundSet sounds)
    {
        SetUpLayers(scene.World);

        SoundManager soundManager = Music(scene, sounds);

        HudBuilder.Built hud = HudBuilder.Build(scene, sounds.BowUnlocked);
        PlayerRig rig = PlayerRig.Build(scene, sounds);
        MenuBackdrop.Build(scene, hud.Hud, rig.Player);

        SceneObject actionCamera = scene.CreateObject("ActionCamera");
        actionCamera.AddComponent(new Camera { Enabled = false, FieldOfView = 50f, NearClip = 0.05f });
        actionCamera.AddComponent<ActionCamera>();

        SceneObject pagesCamera = scene.CreateObject("PagesCamera");
        pagesCamera.Transform.Position = new Vector3(0f, 6f, -12f);
        pagesCamera.Transform.LookAt(new Vector3(0f, 2f, 10f));
        pagesCamera.AddComponent(new Camera { FieldOfView = 55f });
        pagesCamera.SetActive(false);

        SceneObject particles = scene.CreateObject("CompleteParticles");
        particles.AddComponent<Orchard.Engine.UI.UiRect>().Stretch();
        particles.AddComponent(new Orchard.Engine.UI.Canvas { SortOrder = 2 });
        Confetti.Build(particles);
        particles.SetActive(false);
        SceneObject postFx = scene.CreateObject("PostFx");
        postFx.AddComponent<Orchard.Engine.Rendering.PictureEffects>();

        SceneObject levelRoot = scene.CreateObject("Levels");
        var levels = new SceneObject[GameManager.LevelCount];
        yield return 0.05f;
        for (int n = 1; n <= levels.Length; n++)
        {
            LevelData data;
            try
            {
                data = LevelLoader.LoadFile(LevelPath(levelFolder, n));
            }
            catch (LevelFormatException e)
            {
                // One broken file must not take the other levels with it: its level stands empty.
                scene.World.Log.Error($"Level {n} cannot be played: {e.Message}");
                data = Unplayable(n);
            }
            levels[n - 1] = LevelObject(levelRoot, data, sounds);
            yield return 0.05f + (0.95f * n / levels.Length);
        }

        SceneObject controller = scene.CreateObject("GameManager");
        controller.AddComponent(new GameManager
        {
            allLevels = levels,
            player = rig.Player,
            _soundManager = soundManager,
            _hud = hud.Hud,
            pagesCamera = pagesCamera,
            postFx = postFx,
            completeParticles = particles,
        });
    }

    /// <summary>An empty orchard in place of a level whose file is missing or wrong.</summary>
    private static LevelData Unplayable(int number) =>
        new(number, "Unplayable level", "orchard", 1, 1, new Placement(Vector3.Zero, 0f), [], [], [], [], [], [], []);

    /// <summary>
    /// Arrows and the apples' pieces (layer 8) pass through each other; the walkers' movers (layer 9) ignore everything
    /// but one another's absence: their routes are laid out clear, and a mover must not be stopped by its own body.
    /// </summary>
    public static void SetUpLayers(World world)
    {
        PhysicsSettings s = world.Physics.Settings;
        s.IgnoreLayerCollision(ArrowFigure.Layer, ArrowFigure.Layer);
        for (int layer = 0; layer < PhysicsSettings.LayerCount; layer++) s.IgnoreLayerCollision(LevelContentBuilder.WalkerLayer, layer);
    }

    private static SoundManager Music(Scene scene, SoundSet sounds)
    {
        SceneObject sound = scene.CreateObject("SoundManager");
        AudioSource Source(string name, AudioClip? clip, bool loop, float volume)
        {
            AudioSource s = sound.CreateChild(name).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.Volume = volume;
            return s;
        }
        return sound.AddComponent(new SoundManager
        {
            menuBg = Source("MenuMusic", sounds.MenuMusic, loop: true, 0.5f),
            ambienceSound = Source("Ambience", sounds.AmbienceOrchard, loop: true, 0.4f),
            levelCompleteSound = Source("LevelComplete", sounds.LevelComplete, loop: false, 0.75f),
            finishSound = Source("Finish", sounds.FinishSound, loop: false, 0.8f),
        });
    }

    private static SceneObject LevelObject(SceneObject levelRoot, LevelData data, SoundSet sounds)
    {
        SceneObject level = levelRoot.CreateChild("Level " + data.Number);
        SceneObject spot = level.CreateChild("PlayerPos");
        spot.Transform.LocalPosition = data.Player.Position + new Vector3(0f, BodyMetrics.ArcherEyeHeight, 0f);
        spot.Transform.LocalRotation = Rotation.Euler(0f, data.Player.Yaw, 0f);
        level.AddComponent(new LevelManager { totalTarget = data.TotalTarget, totalArrows = data.TotalArrows, pos = spot });
        level.AddComponent(new LevelContent { Level = data, Sounds = sounds });
        level.SetActive(false);
        return level;
    }
}
