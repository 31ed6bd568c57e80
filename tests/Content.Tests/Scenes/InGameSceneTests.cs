using Orchard.Content.Autoplay;
using Orchard.Content.Hud;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

[Collection(WorldCollection.Name)]
public class InGameSceneTests
{
    private static bool Fail(string m) => throw new Xunit.Sdk.XunitException(m);

    [Fact]
    public void TheSceneOpensOnTheMenuWithEveryLevelInactive()
    {
        using var game = new HeadlessGame();
        game.Open();
        Assert.DoesNotContain(game.Host.LogLines, l => l.Level == LogLevel.Error && Fail(l.Message));
        GameManager manager = Assert.IsType<GameManager>(GameManager._instance);
        Assert.Equal(GameManager.LevelCount, manager.allLevels.Length);
        Assert.All(manager.allLevels, l => Assert.False(l.ActiveSelf));
        Assert.True(manager._hud.MenuPage.ActiveSelf);
        Assert.Equal("Level 1", manager._hud.currentLevelTxt.Text);
        Assert.Equal(InGameScene.BuildIndex, game.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void EveryLevelActivatesWithItsPeopleApplesAndValues()
    {
        using var game = new HeadlessGame();
        game.Open();
        GameManager manager = GameManager._instance!;
        for (int n = 1; n <= GameManager.LevelCount; n++)
        {
            SceneObject level = manager.allLevels[n - 1];
            LevelContent content = level.GetComponent<LevelContent>()!;
            level.SetActive(true);
            game.Host.Step();
            LevelManager lm = level.GetComponent<LevelManager>()!;
            Assert.Equal(content.Level.TotalArrows, lm.totalArrows);
            Assert.Equal(content.Level.TotalTarget, lm.totalTarget);
            Assert.True(content.IsBuilt);
            Apple[] apples = level.GetComponentsInChildren<Apple>();
            Assert.Equal(content.Level.AppleCount, apples.Length);
            Assert.All(apples, a => Assert.Equal("apple", a.appleObject.Tag));
            AiCharacter[] people = level.GetComponentsInChildren<AiCharacter>();
            Assert.Equal(content.Level.People.Count + content.Level.Runners.Count, people.Length);
            level.SetActive(false);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "The game's singletons";
}
