/*
 * Opens the gift page in a built store scene and follows both ways out of it. Activating the page
 * shows the picture numbered by the saved GetBowCount and moves that number on, so the offer
 * changes even when it is declined. Both a decline and a watched video raise selectedLevel by one,
 * but only the video unlocks and equips a bow. The scene is rebuilt after a decline, so the tests
 * reach the page through the StoreScene each time and do not keep a reference to it.
 */
using Orchard.Engine;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

/// <summary>The gift page: the offer advances on every opening; a claim grants and equips the offered bow.</summary>
public class GiftPageTests
{
    private static StoreScene Open(FrontEndHost run)
    {
        var scene = new StoreScene();
        run.Open("InGame", scene.Build);
        return scene;
    }

    /// <summary>
    /// Gives the index of the first visible picture, or -1 when none is shown. It would not notice
    /// a second one, so the long test also asserts that exactly one is active.
    /// </summary>
    private static int Offered(GiftPage gift) => Array.FindIndex(gift.giftBows, p => p.ActiveSelf);

    [Fact]
    public void TenDeclinedGiftsOfferEveryPictureOnceAndTheEleventhOffersPictureZeroAgain()
    {
        using var run = new FrontEndHost();
        StoreScene scene = Open(run);
        var offered = new List<int>();
        // Eleven openings for ten pictures, so the last one has to wrap round to picture 0.
        for (int opening = 0; opening < 11; opening++)
        {
            scene.Gift.Object.SetActive(true);
            offered.Add(Offered(scene.Gift));
            Assert.Single(scene.Gift.giftBows, p => p.ActiveSelf);
            // The page hides at once, but the new scene is only in place after the next frame, so
            // the old one is kept for comparison.
            Scene before = run.World.Scenes.ActiveScene;
            scene.Gift.LooseGift();
            Assert.False(scene.Gift.Object.ActiveSelf);
            run.Step();
            Assert.NotSame(before, run.World.Scenes.ActiveScene);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 0], offered);
        Assert.Equal(11, run.Store.GetInt("selectedLevel"));
        // The tenth opening wraps the saved number from 9 to 0 and the eleventh moves it to 1.
        Assert.Equal(1, run.Store.GetInt("GetBowCount"));
        Assert.True(run.Logged("setbow9"));
        Assert.Equal(1, run.Store.GetInt("SelectedBow"));
    }

    /// <summary>
    /// Pictures 0 and 8 stand for bows 11 and 19, the picture number plus 11. The last picture, 9,
    /// breaks that pattern and gives bow 10.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(8, 19)]
    [InlineData(9, 10)]
    public void AClaimedGiftGrantsAndEquipsTheBowOfItsPicture(int picture, int bow)
    {
        using var run = new FrontEndHost();
        // Must be saved before the page is activated, since activation picks the picture from it.
        run.Store.SetInt("GetBowCount", picture);
        run.Store.SetInt("selectedLevel", 4);
        StoreScene scene = Open(run);
        scene.Gift.Object.SetActive(true);
        Assert.Equal(picture, Offered(scene.Gift));

        scene.Gift.ClaimGift();
        Assert.True(run.Logged("---- MenuWatchVideo Click"));
        // A video that was not completed leaves the page open, the level at 4 and the bow locked,
        // so the player can still choose.
        scene.Gift.GiftVideoWatched(false);
        Assert.True(scene.Gift.Object.ActiveSelf);
        Assert.Equal(4, run.Store.GetInt("selectedLevel"));
        Assert.Equal("", run.Store.GetString("bowUnlocked" + bow));

        scene.Gift.GiftVideoWatched(true);
        Assert.Equal("true", run.Store.GetString("bowUnlocked" + bow));
        Assert.Equal(bow, run.Store.GetInt("SelectedBow"));
        Assert.Equal(5, run.Store.GetInt("selectedLevel"));
        // A frame passes before the shown bow is read, so the check covers what the scene displays
        // and not just the saved selection.
        run.Step();
        Assert.Equal(bow, scene.ShownBow);
    }
}
