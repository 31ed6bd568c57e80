/*
 * Steps whole start-ups on a simulated clock and checks at what moment the menu opens. Each test
 * builds an AdScene, moves its Host forward by frames or seconds, then reads MenuOpen, Loading and
 * the stored settings. The first test runs two scenes one after the other on one settings store,
 * so the second start depends on what the first one saved. The others start with the picture
 * present, bring it in during the wait, leave out the welcome page, or check how the menu ad
 * address is derived.
 */
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>The framework's start-up: the session count, the welcome gift on the first run, then the menu scene under the loading overlay.</summary>
public class StartUpTests
{
    [Fact]
    public void TheFirstRunWaitsForTheWelcomePageAndTheSecondGoesToTheMenuAfterEightSeconds()
    {
        // The store outlives the first scene: its count of 1 and its gift flag are what make the
        // second run count 2 and skip the page.
        var store = new MemorySettingsStore();
        using (var first = new AdScene(settings: store, startUp: true, addToRoot: AddWelcomePage))
        {
            Assert.Equal(Screen.NeverSleep, first.World.Screen.SleepTimeout);
            Assert.Equal(1, store.GetInt(AdManager.SessionCountKey));
            // The flag is saved while the page is still open, so it does not depend on the page
            // being closed.
            Assert.Equal("true", store.GetString(AdManager.IsGotWelcomeGiftKey));
            Assert.Equal("AdManager", first.Manager.Object.Name);
            Assert.True(WelcomeGiftPage.instance!.Object.ActiveSelf);
            // Twenty seconds is well past the eight-second wait, so a closed menu here shows that
            // the wait has not begun.
            first.Host.StepSeconds(20);
            Assert.False(first.MenuOpen);
            Assert.False(first.Loading.ActiveSelf);

            // The page's close hands back to the start-up.
            float closedAt = first.World.Time.Time;
            WelcomeGiftPage.instance.Close();
            Assert.True(first.Loading.ActiveSelf);
            Assert.True(first.Host.StepUntil(() => first.MenuOpen, 10));
            Assert.Equal(closedAt + 8f, first.World.Time.Time, 0.6f);
            Assert.False(first.Loading.ActiveSelf);
            Assert.True(first.Manager.IsMenuLoaded);
            Assert.Same(first.Manager, AdManager.instance);
        }

        using var second = new AdScene(settings: store, startUp: true, addToRoot: AddWelcomePage);
        Assert.Equal(2, store.GetInt(AdManager.SessionCountKey));
        Assert.True(second.Loading.ActiveSelf);
        Assert.False(WelcomeGiftPage.instance!.Object.ActiveSelf);
        // Stepping 7.5 seconds and then at most 1 more brackets the opening between 7.5 and 8.5
        // seconds.
        second.Host.StepSeconds(7.5);
        Assert.False(second.MenuOpen);
        Assert.True(second.Host.StepUntil(() => second.MenuOpen, 1));
        Assert.False(second.Loading.ActiveSelf);
        // A later hand-over (the picture coming, or the page again) opens nothing more.
        second.Manager.LoadFirstScene();
        Assert.False(second.Loading.ActiveSelf);
    }

    private static void AddWelcomePage(SceneObject root) => root.CreateChild("WelcomeGiftPage").AddComponent<WelcomeGiftPage>();

    [Fact]
    public void WithTheMenuPictureThereTheMenuOpensAtOnce()
    {
        using var run = new AdScene(m => m.menuAdImg = new Picture(4, 4));
        run.Host.StepFrames(2);
        Assert.True(run.MenuOpen);
    }

    [Fact]
    public void APictureArrivingAfterThreeSecondsOpensTheMenuThenAndTheEightSecondWaitDoesNothing()
    {
        using var run = new AdScene();
        run.StepTo(3f);
        // Starting the sequence by hand with no delay plays the picture's arrival; the wait begun
        // at start-up is still pending and runs out during the later eight seconds.
        run.Manager.StartSequence(run.Manager.OpenMenuScene(0f, true));
        run.Host.StepFrames(2);
        Assert.True(run.MenuOpen);
        int loads = run.LogCount("Scene 'Menu' (1) loaded");
        run.Host.StepSeconds(8);
        Assert.Equal(loads, run.LogCount("Scene 'Menu' (1) loaded"));
    }

    [Fact]
    public void WithoutAWelcomePageTheFirstRunGoesOnToTheMenu()
    {
        using var run = new AdScene(startUp: true);
        Assert.True(run.Loading.ActiveSelf);
        Assert.True(run.Host.StepUntil(() => run.MenuOpen, 9));
        Assert.True(run.World.Settings.HasKey(AdManager.IsGotWelcomeGiftKey));
    }

    /// <summary>
    /// The address keeps the folder of AllCommonUrl and swaps the file name, so allcomman.xml
    /// becomes Driving.xml. A value outside the enum, such as 9, gives an empty address.
    /// </summary>
    [Theory]
    [InlineData(GameCategory.Driving, "https://config.example/ads/Driving.xml")]
    [InlineData(GameCategory.Match3, "https://config.example/ads/Match3.xml")]
    [InlineData(GameCategory.Other, "https://config.example/ads/Innovative.xml")]
    [InlineData((GameCategory)9, "")]
    public void TheMenuAdFileIsTheCategorysInTheCommonFilesFolder(GameCategory category, string expected)
    {
        using var run = new AdScene(m =>
        {
            m.Game_Category = category;
            m.AllCommonUrl = "https://config.example/ads/allcomman.xml";
        });
        Assert.Equal(expected, run.Manager.MenuAdUrl);
        Assert.Equal(-90f, run.Manager.LastAdShownTime);
    }
}
