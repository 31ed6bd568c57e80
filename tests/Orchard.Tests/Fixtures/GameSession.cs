using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Tests.Fixtures;

/// <summary>
/// A headless run of the gameplay scene: the scene "InGame" built by a <see cref="GameSceneBuilder"/>,
/// and a stand-in "Loading" scene that opens <see cref="Loading.nextlevel"/> at once. Every static
/// the game keeps is cleared first, so each test starts like a fresh process.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public GameSession(GameSceneBuilder? builder = null, ISettingsStore? settings = null, ulong seed = 1)
    {
        ResetStatics();
        Builder = builder ?? new GameSceneBuilder();
        Host = new HeadlessHost(seed, settings);
        World.Scenes.Register("InGame", scene => Builder.Build(scene));
        World.Scenes.Register("Loading", scene => scene.CreateObject("Loading").AddComponent<LoadingStandIn>());
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameSceneBuilder Builder { get; }
    public ISettingsStore Store => World.Settings;

    /// <summary>The gameplay scene as last built (a reload builds a new one).</summary>
    public GameScene Scene => Builder.Last ?? throw new InvalidOperationException("The gameplay scene has not been opened.");

    public GameManager Game => Scene.Game;
    public GameHud Hud => Scene.Hud;
    public Gun Gun => Scene.Gun;

    /// <summary>Opens the gameplay scene and runs its first frame.</summary>
    public GameScene Open()
    {
        World.Scenes.Load("InGame");
        Host.Step();
        return Scene;
    }

    /// <summary>Opens the scene as a reload does (straight into the current level) and closes the briefing.</summary>
    public GameScene OpenInLevel(int level)
    {
        Store.SetInt("unlockedLevels", level);
        GameManager.isFirstTimeOpen = true;
        Open();
        Game.HideTask();
        Host.Step();
        return Scene;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double maxSeconds) => Host.StepUntil(condition, maxSeconds);

    public static Vector2 Centre(UiRect rect) => rect.WindowRect.Center;

    /// <summary>Puts a finger down on a control (it takes effect in the next frame).</summary>
    public void Press(UiRect control, int finger = 1) => Host.TouchDown(Centre(control), finger);

    public void Release(UiRect control, int finger = 1) => Host.TouchUp(Centre(control), finger);

    /// <summary>Taps a button through the UI event system.</summary>
    public void Tap(UiButton button) => Host.Tap(Centre(button.GetComponent<UiRect>()!));

    /// <summary>Holds the shoot control for <paramref name="frames"/> frames, then lifts the finger.</summary>
    public void HoldAndShoot(int frames)
    {
        Press(Scene.ShootControl);
        Step(frames);
        Release(Scene.ShootControl);
        Step();
    }

    /// <summary>The UI button of that name in the scene.</summary>
    public UiButton Button(string name) =>
        World.AllObjects().First(o => o.Name == name).GetComponent<UiButton>()
        ?? throw new InvalidOperationException($"'{name}' is not a button.");

    public int Money => GameData.GetTotalMoney();

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    public static void ResetStatics() => GameStatics.Reset();

    /// <summary>The loading scene's job in short: open the scene it was told to, or the gameplay scene.</summary>
    private sealed class LoadingStandIn : Behaviour
    {
        protected override void OnStart() => World.Scenes.Load(Loading.nextlevel.Length > 0 ? Loading.nextlevel : "InGame");
    }
}
