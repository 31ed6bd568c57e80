/*
 * Opens the in-game scene in a headless game and compares what it builds with the level data.
 * Levels start inactive and unbuilt; activating one, through StartGame or directly, fills it, and
 * its LevelContent then holds the data that the counts are checked against. A level that cannot be
 * loaded is reported in the log and not thrown, which is why NoErrors reads the log. The
 * collection defined at the end keeps tests that use the game's static instances from running in
 * parallel.
 */
using System.Numerics;
using Orchard.Content.Autoplay;
using Orchard.Content.Hud;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Content.Scenes;
using Orchard.Engine;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

[Collection(WorldCollection.Name)]
public class InGameSceneTests
{
    /// <summary>
    /// Joins the messages into the failure text, so one run shows all the errors logged so far.
    /// </summary>
    private static void NoErrors(HeadlessGame game)
    {
        var errors = game.Host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    [Fact]
    public void TheSceneOpensOnTheMenuWithEveryLevelInactiveAndUnbuilt()
    {
        using var game = new HeadlessGame();
        game.Open(level: 7);
        NoErrors(game);
        GameManager manager = Assert.IsType<GameManager>(GameManager._instance);
        Assert.Equal(InGameScene.BuildIndex, game.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(GameManager.LevelCount, manager.allLevels.Length);
        Assert.All(manager.allLevels, l => Assert.False(l.ActiveSelf));
        // Inactive is not enough: opening the scene must not have built the contents of any level
        // either.
        Assert.All(manager.allLevels, l => Assert.False(l.GetComponent<LevelContent>()!.IsBuilt));
        Assert.True(manager._hud.MenuPage.ActiveSelf);
        Assert.Equal("Level 7", manager._hud.currentLevelTxt.Text);
        Assert.Equal(RenderScene.Of(game.World).MainCamera?.Object, manager.mainCamera);
    }

    /// <summary>Every level started as the play button starts it: the rig on its spot, its counts, and everything its file holds, wired.</summary>
    [Fact]
    public void EveryLevelStartsWithItsSpotCountsAndContent()
    {
        using var game = new HeadlessGame();
        game.Open();
        GameManager manager = GameManager._instance!;
        for (int n = 1; n <= GameManager.LevelCount; n++)
        {
            // StartGame takes its level from this saved number, so storing n starts the level at
            // index n - 1.
            game.World.Settings.SetInt("unlockedLevels", n);
            manager.StartGame();
            // One frame lets the started level finish its setup before it is inspected.
            game.Host.Step();
            SceneObject level = manager.allLevels[n - 1];
            LevelData data = level.GetComponent<LevelContent>()!.Level;
            string label = $"level {n}";
            Assert.True(level.ActiveInHierarchy, label);
            Assert.Same(level.GetComponent<LevelManager>(), LevelManager._instance);
            // The level data gives the spot on the ground, while the player object sits at eye
            // height above it.
            Assert.Equal(data.Player.Position + new Vector3(0f, BodyMetrics.ArcherEyeHeight, 0f), manager.player.Transform.Position);
            Assert.Equal(data.TotalArrows.ToString(), manager._hud.arrowCountTxt.Text);
            Assert.Equal($"0 /{data.TotalTarget}", manager._hud.targetTxt.Text);
            Assert.Equal($"Level {n}", manager._hud.currentLevelTxtIngame.Text);
            Assert.Equal(EnvironmentBuilder.Look(data.Environment).Fog, RenderScene.Of(game.World).Settings.FogColor);
            Assert.NotNull(RenderScene.Of(game.World).Sun);

            Apple[] apples = level.GetComponentsInChildren<Apple>();
            Assert.Equal(data.AppleCount, apples.Length);
            Assert.All(apples, a => Assert.True(a.appleObject.CompareTag("apple") && a.appleObject.GetComponent<SphereCollider>() != null, label));
            AiCharacter[] characters = level.GetComponentsInChildren<AiCharacter>();
            // Runners are characters too, but people marked Ai have no head and body colliders to
            // count. Three people, one of them Ai, and two runners make five characters, two heads
            // and two bodies.
            Assert.Equal(data.People.Count + data.Runners.Count, characters.Length);
            int people = data.People.Count(p => !p.Ai);
            Assert.Equal(people, level.GetComponentsInChildren<SphereCollider>().Count(c => c.Object.CompareTag("head")));
            Assert.Equal(people, level.GetComponentsInChildren<CapsuleCollider>().Count(c => c.Object.CompareTag("body")));
            // Only walkers that also carry a CharacterMover are counted, so one without it shows
            // up as a missing walker.
            Assert.Equal(data.People.Count(p => p.Walk != null), level.GetComponentsInChildren<CharactersAi>().Count(w => w.GetComponent<CharacterMover>() != null));

            CarController[] vehicles = level.GetComponentsInChildren<CarController>();
            Assert.Equal(data.Vehicles.Count, vehicles.Length);
            foreach (CarController car in vehicles)
            {
                // A car without a PathFollower yields null here, which is not Moving, so it fails
                // as well.
                Assert.True(car.Object.CompareTag("AiCar") && car.GetComponent<PathFollower>()?.State == PathFollowerState.Moving, label);
                Assert.Equal(4, car.wheels.Length);
                Assert.Equal("RayPoint", car.rayCastPoint1!.Name);
            }
            foreach (PersonData rider in data.People.Where(p => p.Ride != null))
            {
                // Single needs the person's name to be unique within the level. A rider must be a
                // child of its vehicle, so that it moves along with it.
                Transform person = level.GetComponentsInChildren<AiCharacter>().Single(c => c.Object.Name == "Person " + rider.Name).Transform;
                Assert.Equal("Vehicle " + rider.Ride, person.Parent!.Object.Name);
            }
            Assert.Equal(data.Walls.Count, level.GetComponentsInChildren<BoxCollider>().Count(b => b.Object.Name == "Wall" && b.Object.CompareTag("wall")));
            // Each trigger box in the level is taken for a stop zone, so adding another kind of
            // trigger box would break this count.
            Assert.Equal(data.StopZones.Count, level.GetComponentsInChildren<BoxCollider>().Count(b => b.IsTrigger));
            Assert.Equal(data.Runners.Count, level.GetComponentsInChildren<Runner>().Length);
            Assert.Equal(data.Spinners.Count, level.GetComponentsInChildren<ObjectRotation>().Length);
            // Looks only below Content/Scenery, as people, vehicles and other moving things are
            // not expected to be static.
            Assert.All(level.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Transform.IsChildOf(level.Transform.Find("Content")!.Find("Scenery")!)), r => Assert.True(r.IsStatic, label));

            manager.HideTask();
            // The same game serves all the levels, so this one is closed before the next starts.
            // The error check after the loop then covers them all.
            level.SetActive(false);
        }
        NoErrors(game);
    }

    [Fact]
    public void ABrokenLevelFileLeavesItsLevelEmptyAndTheOthersPlayable()
    {
        // Declared before the game, so it is disposed after it and the folder outlasts the game
        // that reads it.
        using var folder = new LevelFolder();
        // The JSON stops in the middle of an object. It replaces only the copy in the temporary
        // folder, not the shipped file.
        folder.Write(7, "{ \"level\": 7, \"name\": ");
        using var game = new HeadlessGame(levelFolder: folder.Path);
        game.Open();
        Assert.Contains(game.Host.LogLines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Level 7 cannot be played: level-07.json", StringComparison.Ordinal));
        GameManager manager = GameManager._instance!;
        // Index 6 is level 7, the broken one, and index 7 is level 8. Both are activated directly,
        // without StartGame, and the next step gives them a frame.
        manager.allLevels[6].SetActive(true);
        manager.allLevels[7].SetActive(true);
        game.Host.Step();
        Assert.Empty(manager.allLevels[6].GetComponentsInChildren<Apple>());
        Assert.NotEmpty(manager.allLevels[7].GetComponentsInChildren<Apple>());
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; the test classes name
    /// the collection through it.
    /// </summary>
    public const string Name = "The game's singletons";
}
