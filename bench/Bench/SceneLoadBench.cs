using BenchmarkDotNet.Attributes;
using Orchard.Content.Autoplay;
using Orchard.Game;

namespace Orchard.Bench;

/// <summary>
/// Opening the gameplay scene: its 44 level objects from the level files, the HUD and the rig, and the first
/// level switched on (its people and scenery built); against building all 44 levels' contents at once. The goal is
/// half a second for the scene.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    [Benchmark(Baseline = true)]
    public int OpenSceneAndFirstLevel()
    {
        using var game = new HeadlessGame();
        game.Open();
        GameManager._instance!.StartGame();
        game.Host.Step();
        return game.World.Time.FrameCount;
    }

    [Benchmark]
    public int OpenSceneAndBuildEveryLevel()
    {
        using var game = new HeadlessGame();
        game.Open();
        foreach (var level in GameManager._instance!.allLevels)
        {
            level.SetActive(true);
            level.SetActive(false);
        }
        game.Host.Step();
        return game.World.Time.FrameCount;
    }
}
