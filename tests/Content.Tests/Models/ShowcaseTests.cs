/*
 * Loads each showcase view in a world of its own and checks that it draws something without
 * logging a warning, then that unknown view names are refused.
 */
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

/// <summary>The showcase builds every view, including every shipped level's layout from the builders alone.</summary>
public class ShowcaseTests
{
    [Fact]
    public void EveryViewAndEveryShippedLevelBuildsFromTheModels()
    {
        foreach (string view in ModelShowcase.Views)
        {
            using var w = new ModelWorld();
            // Register has to come before Load, which finds the scene by the name registered here.
            ModelShowcase.Register(w.World, view);
            w.World.Scenes.Load(ModelShowcase.SceneName);
            w.Host.Step();
            Assert.True(w.World.Scenes.ActiveScene.Name == ModelShowcase.SceneName, $"{view} did not load");
            Assert.True(RenderScene.Of(w.World).MainCamera != null, $"{view} has no camera");
            Assert.True(RenderScene.Of(w.World).Renderers.Count(r => r.IsVisible) > 5, $"{view} shows next to nothing");
            Assert.DoesNotContain(w.Host.LogLines, l => l.Level >= Orchard.Engine.LogLevel.Warning);
        }
        // Ties the showcase's level count to the level files beside the test assembly, so adding a
        // level to only one of them fails.
        Assert.Equal(ModelShowcase.LevelCount, Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"), "level-*.json").Length);
    }

    [Fact]
    public void AViewThatDoesNotExistIsRefused()
    {
        using var w = new ModelWorld();
        // Register itself must throw; no scene is loaded here.
        Assert.Throws<ArgumentException>(() => ModelShowcase.Register(w.World, "level00"));
        Assert.Throws<ArgumentException>(() => ModelShowcase.Register(w.World, "spaceships"));
    }
}
