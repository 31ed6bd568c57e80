/*
 * Opens a numbered level in a headless game, starts play, and checks the shadows of its people and
 * tall objects before flipping the quality switch both ways. The order of steps matters: the
 * manager is read from its static after Open, and a frame is stepped after StartGame before the
 * scene is inspected. The switch is judged by the renderer's PictureEffectsOn flag.
 */
using Orchard.Content.Autoplay;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

/// <summary>The quality switch reaches the renderer, and everyone and everything tall in a level has a shadow to stand on.</summary>
[Collection(WorldCollection.Name)]
public class PictureQualityTests
{
    [Theory]
    [InlineData(5)] // an orchard
    [InlineData(12)]
    [InlineData(30)]
    public void PeopleTreesAndBuildingsStandOnShadowsThatTheQualitySwitches(int level)
    {
        using var game = new HeadlessGame();
        game.Open(level);
        GameManager manager = GameManager._instance!;
        manager._hud.HideMenu();
        manager.StartGame();
        game.Host.Step();
        RenderScene render = RenderScene.Of(game.World);
        // Levels count from 1 and the array from 0, so level 5 is allLevels[4].
        SceneObject levelObject = manager.allLevels[level - 1];

        AiCharacter[] people = levelObject.GetComponentsInChildren<AiCharacter>();
        Assert.NotEmpty(people);
        // Either search is enough: a shadow may hang above or below the character in the object
        // tree.
        Assert.All(people, p => Assert.True(p.Object.GetComponentInParent<ContactShadow>() != null || p.GetComponentInChildren<ContactShadow>() != null, $"{p.Object.Name} has no shadow"));
        SceneObject[] tall = levelObject.GetComponentsInChildren<MeshRenderer>()
            .Select(r => r.Object)
            .Where(o => o.Name is "tree" or "appleTree" or "pine" or "house" or "shop" or "stall" or "tower" or "well")
            .ToArray();
        Assert.NotEmpty(tall);
        Assert.All(tall, o => Assert.NotNull(o.GetComponent<ContactShadow>()));
        Assert.All(render.Shadows, s => Assert.True(s.Size.X > 0.3f && s.Size.Y > 0.3f));

        manager.SetLowQuality();
        Assert.False(render.PictureEffectsOn);
        manager.SetHighQuality();
        Assert.True(render.PictureEffectsOn);
    }
}
