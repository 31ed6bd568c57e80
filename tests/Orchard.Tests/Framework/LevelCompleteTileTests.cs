/*
 * Wins a level and checks that the level-complete screen brings up the more-games panel with the
 * next tile, then hides it on leaving. The manager and the tile list sit on one object kept across
 * loads, because OpenInLevel comes after they are built. The last shown index lives in the
 * settings store, which the test sets beforehand and reads back.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Framework;

public class LevelCompleteTileTests
{
    [Fact]
    public void The_level_complete_screen_shows_the_next_tile_when_it_opens_and_hides_it_when_it_is_left()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[3] = l =>
        {
            l.Targets(1, 3);
            l.LooseApple(new Vector3(0f, LevelBuilder.EyeHeight, 30f));
        };
        using var s = new GameSession(builder);
        SceneObject fw = s.World.CreateObject("Framework");
        s.World.KeepAcrossLoads(fw);
        // The tile reads its pictures on the ad manager; the menu counts as opened, so its start-up loads nothing.
        s.Store.SetString(AdManager.IsGotWelcomeGiftKey, "true");
        fw.AddComponent(new AdManager { MgImgList = [new Picture(2, 2), new Picture(2, 2)], IsMenuLoaded = true });
        SceneObject panel = fw.CreateChild("Panel");
        var list = new LCMoreGames { Panel = panel };
        for (int i = 0; i < 2; i++)
        {
            SceneObject tile = panel.CreateChild("Tile" + i);
            tile.AddComponent<UiRect>();
            tile.AddComponent<UiImage>();
            list.MGList.Add(tile);
        }
        fw.AddComponent(list);
        // Has to follow the loop above, which supplies the two tiles, one for each picture on the
        // manager.
        list.CreateMGList(2);
        // With tile 0 stored as the last one shown, the next is 0 + 1 = 1, so tile 1 must appear
        // and 1 must be stored.
        s.Store.SetInt(LCMoreGames.LastShownKey, 0);

        s.OpenInLevel(3);
        // Confirms the panel is hidden during play, so that finding it active later is the
        // screen's doing.
        Assert.False(panel.ActiveSelf);
        // Blasting the level's loose apple wins it without a shot; the screen follows within 6
        // seconds of game time.
        foreach (Apple apple in s.Builder.Built[3].LooseApples) apple.Blast();
        LevelComplete screen = s.Scene.Complete;
        Assert.True(s.StepUntil(() => screen.Object.ActiveInHierarchy, 6));
        Assert.True(panel.ActiveSelf);
        Assert.True(list.MGList[1].ActiveSelf);
        Assert.False(list.MGList[0].ActiveSelf);
        Assert.Equal(1, s.Store.GetInt(LCMoreGames.LastShownKey));

        s.StepSeconds(4.6);
        screen.ContinueToGame();
        Assert.False(screen.Object.ActiveInHierarchy);
        Assert.False(panel.ActiveSelf);
    }
}
