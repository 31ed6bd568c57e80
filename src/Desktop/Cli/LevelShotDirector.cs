using Orchard.Content.Autoplay;
using Orchard.Content.Scenes;
using Orchard.Desktop.Hosting;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Desktop.Cli;

/// <summary>
/// Walks the window through the levels for "levels shots": starts each level as the menu's play button does, closes
/// its briefing, lets the view settle and asks the window for a picture, then quits after the last level.
/// </summary>
internal sealed class LevelShotDirector : IWorldSystem
{
    /// <summary>Frames a level is left to settle (people take their poses, the sky and fog change) before its picture.</summary>
    private const int SettleFrames = 20;

    private readonly GameHost _host;
    private readonly string _folder;
    private readonly List<string> _written = new();
    private readonly int[] _levels;
    private int _index = -1;
    private int _level;
    private int _frames;
    private string? _pending;

    private LevelShotDirector(GameHost host, string folder, int[] levels)
    {
        _host = host;
        _folder = folder;
        _levels = levels;
    }

    public IReadOnlyList<string> Written => _written;

    /// <summary>Hooks the director into the host: levels are pictured in the given order (every level when none is given), then the game quits.</summary>
    public static LevelShotDirector Attach(GameHost host, string folder, IReadOnlyList<int>? levels = null)
    {
        int[] wanted = levels is { Count: > 0 } ? levels.ToArray() : Enumerable.Range(1, GameManager.LevelCount).ToArray();
        var director = new LevelShotDirector(host, folder, wanted);
        World world = host.World;
        // Straight into the gameplay scene, silent: the pictures need neither the front end nor the sounds.
        world.Scenes.Register("Start", scene => scene.CreateObject("Go").AddComponent<OpenGame>());
        world.Scenes.Register("Loading", _ => { });
        InGameScene.Register(world);
        HeadlessGame.ResetStatics();
        world.AddSystem(director);
        host.ScreenshotRequest = director.TakeRequest;
        return director;
    }

    private string? TakeRequest()
    {
        string? path = _pending;
        if (path != null)
        {
            _written.Add(path);
            _pending = null;
        }
        return path;
    }

    void IWorldSystem.BeforeRender()
    {
        GameManager? game = GameManager._instance;
        if (game == null || !game.IsLive) return;
        if (_index < 0 || (_frames >= SettleFrames && _pending == null && _written.Count == _index + 1))
        {
            if (_index == _levels.Length - 1)
            {
                _host.World.Application.Quit();
                return;
            }
            if (_level > 0) game.allLevels[_level - 1].SetActive(false);
            _level = _levels[++_index];
            _host.World.Settings.SetInt("unlockedLevels", _level);
            game._hud.HideMenu();
            game.StartGame();
            game.HideTask();
            _frames = 0;
            return;
        }
        _frames++;
        if (_frames == SettleFrames) _pending = Path.Combine(_folder, $"level-{_level:00}.png");
    }

    private sealed class OpenGame : Behaviour
    {
        protected internal override void OnStart() => World.Scenes.Load(InGameScene.Name);
    }
}
