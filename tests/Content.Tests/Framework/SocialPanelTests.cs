/*
 * Tests the panel that offers one social network at a time, and the click handlers that pay for a
 * visit. Panel writes the used flags and the cursor to the settings, builds the panel on a canvas
 * and steps once, so the panel makes its choice from that saved state. Choosing a network also
 * moves the saved cursor past it, and a tap marks the network as used before its coins arrive 2 s
 * later. Networks are known by their index, 0 to 3, throughout.
 */
using Orchard.Content.Pages;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Content.Tests.Framework;

/// <summary>The social offer: one network at a time from the saved cursor, each network paying once through the panel, the login wrapper.</summary>
[Collection(WorldCollection.Name)]
public sealed class SocialPanelTests
{
    /// <summary>
    /// The position is the network's index. It has to match the digits of the used string, the
    /// button arrays in the tests and the number in Shown.
    /// </summary>
    private static readonly string[] UsedKeys = ["FacebookUsed", "YoutubeUsed", "TwitterUsed", "InstagramUsed"];

    /// <summary>
    /// The string holds one digit per network, '1' for used, and must have at least four. A null
    /// cursor leaves the key unwritten, which is the state of a first start.
    /// </summary>
    private static SocialBtnsController Panel(FrameworkRun run, string used, int? cursor)
    {
        for (int i = 0; i < 4; i++)
        {
            if (used[i] == '1') run.World.Settings.SetString(UsedKeys[i], "true");
        }
        if (cursor is { } c) run.World.Settings.SetInt(SocialBtnsController.CursorKey, c);
        SceneObject root = run.World.CreateObject("Menu");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        SocialBtnsController panel = EngagementPages.BuildSocialPanel(root.Transform, new(260f, 60f), UiAlignment.BottomLeft, new(24f, 24f), coins: 75);
        run.Step();
        return panel;
    }

    /// <summary>
    /// Take "1000" with cursor 4: 4 lies past the last network, so the search starts at 0, finds it
    /// used and shows 1, leaving the cursor at 2. With "1111" nothing is shown and a valid cursor
    /// stays where it was. With "1100" and -5 the search starts at 0, skips two and shows 2,
    /// leaving 3.
    /// </summary>
    public static TheoryData<string, int?, int, int> Cursors() => new()
    {
        // used networks (Facebook, YouTube, Twitter, Instagram), saved cursor, network shown (-1 none), cursor after
        { "0000", null, 0, 1 },
        { "0000", 2, 2, 3 },
        { "0000", 3, 3, 4 },
        { "0000", 4, 0, 1 },
        { "1000", 0, 1, 2 },
        { "1000", 4, 1, 2 },
        { "0110", 1, 3, 4 },
        { "0111", 2, 0, 1 },
        { "1110", 0, 3, 4 },
        { "1111", 2, -1, 2 },
        { "1111", -1_000_000, -1, 0 },
        // A damaged cursor counts as 0 before the search; the search ends within one pass per network.
        { "0000", -1_000_000, 0, 1 },
        { "1100", -5, 2, 3 },
        { "0000", 97, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cursors))]
    public void ThePanelShowsTheFirstUnusedNetworkFromTheCursorAndMovesThePastIt(string used, int? cursor, int shown, int after)
    {
        using var run = new FrameworkRun();
        SocialBtnsController panel = Panel(run, used, cursor);
        Assert.Equal(shown, panel.Shown);
        SceneObject?[] buttons = [panel.FacebookBtn, panel.YoutubeBtn, panel.TwitterBtn, panel.InstagramBtn];
        // Exactly the chosen button is active; with -1 no index matches, so all four must be
        // hidden.
        for (int i = 0; i < 4; i++) Assert.Equal(i == shown, buttons[i]!.ActiveSelf);
        Assert.Equal(after, run.World.Settings.GetInt(SocialBtnsController.CursorKey));
        Assert.Equal("75", panel.FBCoinsTxt!.Text);
    }

    [Fact]
    public void EachNetworkOpensItsPageAndPaysOnceThroughThePanelThenThePanelStaysEmpty()
    {
        using var run = new FrameworkRun();
        var links = new RecordingLinks();
        run.World.Application.LinkOpener = links;
        run.Ads.FacebookPageUrl = "https://social.example.com/page";
        run.Ads.YoutubeChannelUrl = "https://social.example.com/videos";
        run.Ads.TwitterPageUrl = "https://social.example.com/news";
        run.Ads.InstagramPageUrl = "https://social.example.com/pictures";
        run.Ads.IsMenuLoaded = true; // the start-up's menu load would end the rig's scene after 8 s
        SocialBtnsController panel = Panel(run, "0000", null);
        int balance = 0;
        string[] order = ["FacebookBtn", "YoutubeBtn", "TwitterBtn", "InstagramBtn"];
        for (int i = 0; i < 4; i++)
        {
            // From the second round on this also proves that the panel moved to the next network
            // by itself, without being reopened.
            Assert.Equal(i, panel.Shown);
            UiButton button = run.Find<UiButton>(order[i], panel.Object);
            run.Tap(button);
            // The flag is saved at the tap, ahead of the payment, so a network counts as used even
            // while its coins are still on the way.
            Assert.Equal("true", run.World.Settings.GetString(UsedKeys[i]));
            Assert.Equal(balance, run.Balance); // paid 2 s later
            run.StepSeconds(2.1);
            balance += 75;
            Assert.Equal(balance, run.Balance);
            // Closes the reward pop-up before the next network's button is tapped.
            run.PopUp.Close();
        }
        Assert.Equal(-1, panel.Shown);
        Assert.Equal(["https://social.example.com/page", "https://social.example.com/videos", "https://social.example.com/news", "https://social.example.com/pictures"], links.Opened);

        // Reopened on a later menu, the panel offers nothing and pays nothing more.
        panel.Close();
        panel.Open();
        Assert.Equal(-1, panel.Shown);
        run.StepSeconds(3);
        // Four networks at 75 coins make 300, and reopening the panel adds nothing.
        Assert.Equal(300, run.Balance);
    }

    [Fact]
    public void AHandlerPaysOnEveryClickAndNothingWithNoReward()
    {
        using var run = new FrameworkRun();
        SceneObject root = run.World.CreateObject("Buttons");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        UiButton paying = UiFactory.CreateButton(root.Transform, "Paying", Color.White);
        // The two buttons sit in opposite corners so that neither tap can land on the other one.
        paying.TargetImage!.Rect!.AnchorTo(UiAlignment.TopLeft, new(200f, 80f), new(10f, 10f));
        // The handler by itself does not look at the used flag: two taps pay 20 + 20 = 40. Paying
        // once is the panel's doing, as it stops offering a used network.
        paying.Object.AddComponent(new TwitterFollowHandler { RewardCoins = 20 });
        UiButton free = UiFactory.CreateButton(root.Transform, "Free", Color.White);
        free.TargetImage!.Rect!.AnchorTo(UiAlignment.TopRight, new(200f, 80f), new(10f, 10f));
        // A reward of 0 leaves the balance alone, but the click still marks the network as used.
        free.Object.AddComponent(new FBLikeHandler { RewardCoins = 0 });
        run.Step(2);
        run.Tap(paying);
        run.Tap(paying);
        run.Tap(free);
        run.StepSeconds(2.5);
        Assert.Equal(40, run.Balance);
        Assert.Equal("true", run.World.Settings.GetString("FacebookUsed"));
    }
}
