/*
 * Plays two whole levels, one won and one lost, from the menu to the result screen. Each test
 * builds level 1, goes through Briefing, points the bow with AimDriver and lets one arrow go with
 * Shoot. From there it steps the session until the game state changes, then checks cameras, pages,
 * money and saved progress. Waiting comes before checking because the result pages open only after
 * the arrow's flight and a further delay.
 */
using System.Numerics;
using Orchard.Engine.Rendering;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>Whole levels played through the real input path: taps on the pages, drags in the aim zone, the held shoot control.</summary>
public class PlayThroughTests
{
    private const float Eye = LevelBuilder.EyeHeight;

    /// <summary>
    /// Asserts each page before tapping on it, so a broken menu fails here rather than later as a
    /// missed shot. The 0.4 seconds give the task page time to open after Play.
    /// </summary>
    private static void Briefing(GameSession s)
    {
        s.Open();
        Assert.True(s.Hud.MenuPage.ActiveSelf);
        s.Tap(s.Button("Play"));
        s.StepSeconds(0.4);
        Assert.True(s.Hud.TaskPage.ActiveSelf);
        s.Tap(s.Button("CloseTask"));
        Assert.False(s.Hud.TaskPage.ActiveSelf);
    }

    /// <summary>
    /// Requires exactly one arrow in the bow, then holds the shoot control for 40 frames, which
    /// draws and releases it.
    /// </summary>
    private static void Shoot(GameSession s)
    {
        Assert.Equal(1, s.Gun.bulletIn);
        s.HoldAndShoot(frames: 40);
    }

    [Fact]
    public void ALevelWonWithASlowMotionShotEndsOnTheCompleteScreen()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l => l.Targets(1, 2).Person(new Vector3(2.5f, 0f, 15f));
        using var s = new GameSession(builder);
        Briefing(s);
        Vector3 apple = s.Builder.Built[1].People[0].Apples[0].appleObject.Transform.Position;

        Assert.True(AimDriver.AimAt(s, apple), $"aim is {AimDriver.YawError(s, apple)}° off");
        Assert.True(s.Game.isLastTarget);

        Shoot(s);
        // The level was given two arrows, so one shot leaves one.
        Assert.Equal(1, s.Scene.Level(1).totalArrows);
        Camera actionCamera = s.World.FindObjectOfType<ActionCamera>()!.GetComponent<Camera>()!;
        Assert.True(actionCamera.Enabled);
        Assert.False(s.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!.Enabled);
        Assert.True(s.World.FindObjectOfType<Bullet>()!.rayParticle!.ActiveSelf);
        // Checked within half a second, while the arrow is still in the air; the scale must be
        // back at 1 once the complete screen is up.
        Assert.True(s.StepUntil(() => s.World.Time.TimeScale < 1f, 0.5), "the shot at the last apple should slow time");

        Assert.True(s.StepUntil(() => s.Game.currentTarget == 1, 20), "the arrow never reached the apple");
        Assert.True(s.StepUntil(() => s.Hud.PreLc.ActiveSelf, 10));
        Assert.False(s.Hud.levelFailed.ActiveSelf);
        Assert.False(s.Hud.outOfArrowPopUp.ActiveSelf);
        // The reward is 70 times the level number plus the apple's 20 coins, so 90 here, the same
        // sum the reward text shows.
        Assert.Equal((70 * 1) + 20, s.Money);
        Assert.Equal(2, s.Store.GetInt("unlockedLevels"));
        Assert.Equal("90", s.Scene.Complete.rewardTxt.Text);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.False(actionCamera.Enabled);
    }

    [Fact]
    public void ALevelLostByHittingAPersonEndsOnTheFailedScreen()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            // Standing low, the level aim of the bow runs into bodies rather than over the heads.
            l.Targets(2, 3).Stand(new Vector3(0f, 1f, 0f));
            l.Person(new Vector3(-3f, 0f, 12f));
            l.Person(new Vector3(3f, 0f, 12f));
        };
        using var s = new GameSession(builder);
        Briefing(s);
        // Index 1 is the second person added, the one standing at x = 3.
        PersonRig person = s.Builder.Built[1].People[1];
        Vector3 body = person.Body.Transform.Position;

        Assert.True(AimDriver.AimAt(s, body), $"aim is {AimDriver.YawError(s, body)}° off");
        // Two targets are still to be hit, so this shot must leave the action camera off.
        Assert.False(s.Game.isLastTarget);
        Shoot(s);
        Assert.False(s.World.FindObjectOfType<ActionCamera>()!.GetComponent<Camera>()!.Enabled);

        Assert.True(s.StepUntil(() => s.Game.isLevelFailed, 10), "the arrow never reached the person");
        Assert.Equal(characterStatus.death, person.Character.charStatus);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
        // The level counts as failed at the moment of the hit, but the page follows about two
        // seconds later.
        s.StepSeconds(2.05);
        Assert.True(s.Hud.levelFailed.ActiveSelf);
        Assert.False(s.Hud.PreLc.ActiveSelf);
        Assert.Equal(0, s.Game.currentTarget);
        Assert.Equal(1, s.Store.GetInt("unlockedLevels"));
    }
}
