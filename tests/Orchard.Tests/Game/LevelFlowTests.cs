/*
 * Checks how the game controller moves between menu, briefing, play and result pages, using scenes
 * whose apples, targets and arrows each test chooses. Tests put saved values in the store before
 * opening, then blast apples or call LevelFailed directly and step past the delayed screens. The
 * stored unlockedLevels number picks the level to play and links the tests of start-up, winning
 * and wrapping. Level numbers start at 1 in the builder and in Scene.Level, but Scene.Levels is
 * indexed from 0.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>The level controller's rules: start-up, level set-up, the win and the loss, and the campaign's wrap.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// Takes the apples placed and the apples required separately, because several tests need more
    /// in the scene than the level asks for.
    /// </summary>
    private static GameSceneBuilder LevelWithApples(int level, int appleCount, int totalTarget, int arrows = 3)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[level] = l =>
        {
            l.Targets(totalTarget, arrows);
            for (int i = 0; i < appleCount; i++) l.LooseApple(new Vector3(i * 2f, LevelBuilder.EyeHeight, 20f));
        };
        return builder;
    }

    private static Apple[] Apples(GameSession s, int level) => s.Builder.Built[level].LooseApples.ToArray();

    /// <summary>
    /// Runs with both values of ControllerFirst, since the result must not depend on that setting.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstOpenShowsTheMenuAndAReloadGoesStraightToTheBriefing(bool controllerFirst)
    {
        using var s = new GameSession(new GameSceneBuilder { ControllerFirst = controllerFirst });
        // Saved before Open, because start-up reads the stored number for the menu label.
        s.Store.SetInt("unlockedLevels", 7);
        s.Open();

        Assert.True(s.Hud.MenuPage.ActiveSelf);
        Assert.False(s.Hud.TaskPage.ActiveSelf);
        Assert.All(s.Scene.Levels, l => Assert.False(l.ActiveSelf));
        Assert.Equal("Level 7", s.Hud.currentLevelTxt.Text);
        Assert.False(s.Hud.lvlPatch.ActiveSelf);
        // Held by the class and not by an object in the scene, so it outlives the reload below.
        Assert.True(GameManager.isFirstTimeOpen);

        s.Game.ResetGame();
        s.Step(2);

        // Fetched again after the reload, because references taken earlier still point into the
        // old scene.
        GameScene reloaded = s.Scene;
        Assert.False(reloaded.Hud.MenuPage.ActiveSelf);
        Assert.True(reloaded.Hud.TaskPage.ActiveSelf);
        Assert.True(reloaded.Levels[6].ActiveSelf);
        // The HUD's start-up runs first, so the level it starts keeps its label and panel.
        Assert.True(reloaded.Hud.lvlPatch.ActiveSelf);
        Assert.True(reloaded.Hud.currentLevelTxtIngame.Enabled);
        Assert.Equal("Level 7", reloaded.Hud.currentLevelTxtIngame.Text);
        // Aiming stays off while the briefing is open and comes back when the briefing is closed.
        Assert.False(reloaded.Game.player.GetComponentInChildren<RotationController>()!.Enabled);

        // The briefing fills in its texts a moment after it opens, so they cannot be read at once.
        s.StepSeconds(0.2);
        Assert.Equal("Level 7", reloaded.Task.lvlNumTxt.Text);
    }

    [Fact]
    public void StartUpFillsMissingKeysAndResetsALevelNumberPastTheLast()
    {
        using var s = new GameSession();
        // The last level is 44, so 45 is the first number out of range and falls back to 1. The
        // other keys are left unset and must each come out as 1.
        s.Store.SetInt("unlockedLevels", 45);
        s.Open();
        Assert.Equal(1, s.Store.GetInt("unlockedLevels"));
        Assert.Equal("Level 1", s.Hud.currentLevelTxt.Text);
        Assert.Equal(1, s.Store.GetInt("SelectedBow"));
        Assert.Equal(1, s.Store.GetInt("musicKey"));
        Assert.Equal(1, s.Store.GetInt("usePostFXkey"));
        Assert.True(s.Game.postFx!.ActiveSelf);
        Assert.True(s.Host.LogSink.Contains("GameReset"));
    }

    [Fact]
    public void PlayFromTheMenuSetsTheLevelUpAfterAShortDelay()
    {
        var builder = LevelWithApples(2, appleCount: 3, totalTarget: 2, arrows: 4);
        // Adds a second action to the level's recipe; both run when the level is built, and this
        // one sets where the player stands.
        builder.Levels[2] += l => l.Stand(new Vector3(3f, 1.5f, -2f), yaw: 30f);
        using var s = new GameSession(builder);
        s.Store.SetInt("unlockedLevels", 2);
        s.Open();
        s.Tap(s.Button("Play"));
        // The tap only schedules the start, so the level is still inactive here and active 0.3 s
        // later.
        Assert.False(s.Scene.Levels[1].ActiveSelf);

        s.StepSeconds(0.3);
        Assert.True(s.Scene.Levels[1].ActiveSelf);
        Assert.False(s.Hud.MenuPage.ActiveSelf);
        Assert.True(s.Hud.TaskPage.ActiveSelf);
        Assert.True(s.Hud.tapToAimTxt.ActiveSelf);
        Assert.Equal("4", s.Hud.arrowCountTxt.Text);
        Assert.Equal("0 /2", s.Hud.targetTxt.Text);
        Assert.Equal(new Vector3(3f, 1.5f, -2f), s.Scene.Player.Transform.Position);

        // The briefing names the required apples, not the apples in the scene.
        s.StepSeconds(0.2);
        Assert.Equal("2", s.Scene.Task.targetTxt.Text);
        Assert.Equal("4", s.Scene.Task.arrowsTxt.Text);

        s.Tap(s.Button("CloseTask"));
        Assert.False(s.Hud.TaskPage.ActiveSelf);
        Assert.True(s.Game.player.GetComponentInChildren<RotationController>()!.Enabled);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void SlowMotionIsReadyFromTheStartOnlyWithOneRequiredApple(int totalTarget, bool ready)
    {
        // Both cases place two apples, so only the required number differs. Slow motion is ready
        // when one required apple is left: at once for a target of 1, and after the first blast
        // for a target of 2.
        using var s = new GameSession(LevelWithApples(1, appleCount: 2, totalTarget));
        s.OpenInLevel(1);
        Assert.Equal(ready, s.Game.canShowSlowMotion);

        Apples(s, 1)[0].Blast();
        Assert.True(s.Game.canShowSlowMotion);
    }

    public enum Order { AppleThenPerson, PersonThenApple }

    [Theory]
    [InlineData(Order.AppleThenPerson)]
    [InlineData(Order.PersonThenApple)]
    public void WhicheverOutcomeComesFirstBlocksTheOther(Order order)
    {
        using var s = new GameSession(LevelWithApples(1, appleCount: 1, totalTarget: 1));
        s.OpenInLevel(1);
        Apple apple = Apples(s, 1)[0];

        if (order == Order.AppleThenPerson)
        {
            apple.Blast();
            // One second is inside the wait before the win screen, so the loss arrives while the
            // win is decided but not yet shown. The other branch does the same with the 2 s wait
            // before the failed page.
            s.StepSeconds(1);
            s.Game.LevelFailed();
        }
        else
        {
            s.Game.LevelFailed();
            s.StepSeconds(1);
            apple.Blast();
            // The apple still counts and celebrates; only its screen is blocked.
            Assert.Equal(1, s.Game.currentTarget);
            Assert.True(s.Game.isLevelComplete);
            Assert.True(s.Game.completeParticles!.ActiveSelf);
        }

        s.StepSeconds(4);
        bool won = order == Order.AppleThenPerson;
        Assert.Equal(won, s.Hud.PreLc.ActiveSelf);
        Assert.Equal(!won, s.Hud.levelFailed.ActiveSelf);
        // A win hands the view to the pages camera and switches the player off; a loss leaves the
        // player on.
        Assert.Equal(won, s.Game.pagesCamera.ActiveSelf);
        Assert.Equal(!won, s.Game.player.ActiveSelf);
    }

    [Fact]
    public void TheFailedPageFollowsAHitByTwoSeconds()
    {
        using var s = new GameSession(LevelWithApples(1, appleCount: 1, totalTarget: 1));
        s.OpenInLevel(1);
        s.Game.LevelFailed();
        // Stops at 1.9 s and then at 2.1 s, on either side of the two-second delay.
        s.StepSeconds(1.9);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
        s.StepSeconds(0.2);
        Assert.True(s.Hud.levelFailed.ActiveSelf);
        Assert.True(s.Game.isLevelFailed);
    }

    [Fact]
    public void ApplesBeyondTheTargetCelebrateAgainButTheScreenOpensAndPaysOnce()
    {
        using var s = new GameSession(LevelWithApples(2, appleCount: 3, totalTarget: 2));
        s.OpenInLevel(2);
        Apple[] apples = Apples(s, 2);
        apples[0].Blast();
        apples[1].Blast();
        s.StepSeconds(1);
        // The third apple is hit while the win screen is still pending. It must raise the count
        // without opening a second screen, and because pay is worked out when the screen opens, it
        // is paid for too.
        apples[2].Blast();

        Assert.Equal(3, s.Game.currentTarget);
        Assert.Equal("3 /2", s.Hud.targetTxt.Text);
        Assert.True(s.Game.IsInvoking(s.Game.LevelComplete));
        s.StepSeconds(3);
        Assert.False(s.Game.IsInvoking(s.Game.LevelComplete));
        Assert.True(s.Hud.PreLc.ActiveSelf);
        // 70 per level number plus 20 for each of the three apples, once.
        Assert.Equal((70 * 2) + 60, s.Money);
        // Level 2 unlocks level 3. A second completion would show here as well as in the money.
        Assert.Equal(3, s.Store.GetInt("unlockedLevels"));
    }

    public enum Leave { Next, Home }

    [Theory]
    [InlineData(Leave.Next)]
    [InlineData(Leave.Home)]
    public void WinningTheLastLevelLeadsBackToLevelOne(Leave leave)
    {
        using var s = new GameSession(LevelWithApples(44, appleCount: 1, totalTarget: 1));
        s.OpenInLevel(44);
        Apples(s, 44)[0].Blast();
        s.StepSeconds(2.6);
        Assert.True(s.Hud.PreLc.ActiveSelf);
        // The win itself stores 45, one past the last level; going back to 1 is left to the Next
        // and Home buttons.
        Assert.Equal(45, s.Store.GetInt("unlockedLevels"));
        s.StepSeconds(4.6);

        s.Tap(s.Button(leave == Leave.Next ? "Next" : "Home"));

        Assert.Equal(1, s.Store.GetInt("unlockedLevels"));
        Assert.False(s.Scene.Levels[43].ActiveSelf);
        Assert.False(s.Hud.PreLc.ActiveSelf);
        if (leave == Leave.Next)
        {
            // Next starts level 1 within the same scene, so the controller has to switch to that
            // level's manager and clear the win and the apple count left from level 44.
            Assert.True(s.Scene.Levels[0].ActiveSelf);
            Assert.Same(s.Scene.Level(1), s.Game.levelManager);
            Assert.True(s.Hud.TaskPage.ActiveSelf);
            Assert.Equal("Level 1", s.Hud.currentLevelTxtIngame.Text);
            Assert.False(s.Game.isLevelComplete);
            Assert.Equal(0, s.Game.currentTarget);
        }
        else
        {
            // Home wraps the number too, but starts no level and gives the player back for the
            // menu.
            Assert.False(s.Scene.Levels[0].ActiveSelf);
            Assert.True(s.Hud.MenuPage.ActiveSelf);
            Assert.Equal("Level 1", s.Hud.currentLevelTxt.Text);
            Assert.True(s.Game.player.ActiveSelf);
        }
    }

    [Fact]
    public void ALevelPlayedAgainInOneSceneHandsOutItsFullQuiver()
    {
        using var s = new GameSession(LevelWithApples(1, appleCount: 1, totalTarget: 1, arrows: 4));
        s.OpenInLevel(1);
        // Stands for a quiver already used down to one arrow. StartGame has to restore the level's
        // own 4, not keep what is left.
        s.Scene.Level(1).totalArrows = 1;
        s.Scene.Levels[0].SetActive(false);
        // Switching level 2 on and off puts another level's manager in between, so StartGame must
        // make LevelManager._instance point to level 1 again.
        s.Scene.Levels[1].SetActive(true);
        s.Scene.Levels[1].SetActive(false);

        s.Game.StartGame();
        Assert.Equal(4, s.Scene.Level(1).totalArrows);
        Assert.Same(s.Scene.Level(1), LevelManager._instance);
    }

    [Fact]
    public void LeftControlCancelsTheDraw()
    {
        using var s = new GameSession();
        s.OpenInLevel(1);
        // No draw is under way and no frame is stepped afterwards: the key press alone sets the
        // flag.
        s.Host.PressKey(Orchard.Engine.Key.LeftControl);
        Assert.True(s.Gun.isCanceled);
        Assert.True(s.Host.LogSink.Contains("cancel"));
    }
}
