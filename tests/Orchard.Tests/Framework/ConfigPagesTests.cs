/*
 * Steps a ConfigRig through game time and key presses, then reads the state of the menu, the
 * pages, the exit panel and the tiles. The two tests about a late picture serve real files from a
 * ConfigServer and hold the picture behind a gate; the others pass reader: false and put what they
 * need straight on the ad manager. In the tile tests GiveTiles fills the lists and Shown then
 * opens the panel, which moves the rotation on. The tile position lives in a SharedStore, so two
 * rigs built on one store act as an app that is restarted.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Net;
using Orchard.Engine.Tests.Net;
using Orchard.Framework;
using Orchard.Game;
using static Orchard.Tests.Framework.ConfigFiles;

namespace Orchard.Tests.Framework;

/// <summary>When the menu opens, the menu cross-promotion page, the exit prompt and the more-games tile.</summary>
public class ConfigPagesTests
{
    private static Picture Pic() => new(4, 4);

    /// <summary>
    /// The number is the game second at which the menu should load: at once when the picture is set
    /// before the start, at 3 s when the gate lets it through then, and at the 8 s limit when the
    /// link leads to no picture.
    /// </summary>
    [Theory]
    [InlineData("present", 0.0)]
    [InlineData("arrives", 3.0)]
    [InlineData("never", 8.0)]
    public async Task The_menu_opens_with_the_picture_or_after_8_s(string picture, double expected)
    {
        await using var server = new ConfigServer();
        // Continuations run asynchronously so that SetResult on the test's thread does not run the
        // server's handler inside that call.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Common(Common());
        server.MenuAd(MenuAd(Entry(ConfigRig.App, mimg: picture == "never" ? "gone.png" : "menu.png")));
        byte[] png = ConfigServer.Picture();
        server.Server.Route("/cfg/menu.png", async x =>
        {
            // Waiting with the stopping token lets the handler end if the server shuts down while
            // the gate is still closed.
            await gate.Task.WaitAsync(x.Stopping);
            await x.RespondAsync(200, png, "image/png");
        });
        using var rig = new ConfigRig(server.Folder, configure: ad =>
        {
            if (picture == "present") ad.menuAdImg = Pic();
        });
        rig.Host.StepSeconds(3.0);
        gate.SetResult();
        rig.Settle();
        // Steps only what is left up to 9 s, whatever Settle used: from 3.25 s that is 5.75 s.
        // Ending beyond the 8 s limit would reveal a second menu load.
        rig.Host.StepSeconds(9.0 - rig.World.Time.TimeAsDouble);

        // Loaded once, at the expected moment; the 8-second wait that follows finds the menu already there.
        Assert.InRange(Assert.Single(rig.MenuArrivals), expected, expected + 0.25);
        Assert.Equal(picture != "never", rig.Ad.menuAdImg != null);
        Assert.True(rig.Ad.IsMenuLoaded);
    }

    [Fact]
    public void The_menu_page_comes_1_s_after_the_menu_and_its_close_control_2_5_s_later_once_per_launch()
    {
        using var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Offline, ad => ad.menuAdImg = Pic(), reader: false);
        SceneObject page = rig.Page.Page!, close = rig.Page.CloseBtn!;
        rig.Host.StepFrames(2);
        double start = Assert.Single(rig.MenuArrivals);
        // Moves to a moment counted from the menu's arrival by stepping the difference, so the
        // calls must come in rising order.
        void At(double t) => rig.Host.StepSeconds(start + t - rig.World.Time.TimeAsDouble);

        At(0.95);
        Assert.False(page.ActiveSelf);
        At(1.05);
        Assert.True(page.ActiveSelf);
        // Only about 0.05 s of the fade has passed here, so the picture is still almost clear; by
        // 3.45 s it has to be fully opaque.
        Assert.InRange(rig.Page.MenuAdImg!.Color.A, 0f, 0.15f);
        Assert.Equal(0f, close.Transform.LocalScale.X);
        // The close control is due at 1 + 2.5 = 3.5 s, so this looks just before it; 4.2 s then
        // leaves 0.7 s for it to grow to full size.
        At(3.45);
        Assert.Equal(0f, close.Transform.LocalScale.X);
        Assert.Equal(1f, rig.Page.MenuAdImg.Color.A);
        At(4.2);
        Assert.Equal(Vector3.One, close.Transform.LocalScale);

        rig.Page.MenuAdClick();
        Assert.False(page.ActiveSelf);
        // The `?? ""` expects a null target to reach the link opener as an empty string, so one
        // click gives one entry either way.
        Assert.Equal([rig.Ad.MenuAdLinkTo ?? ""], rig.Links.Opened);

        // Back at the menu in the same launch: no second showing.
        rig.World.Scenes.Load(1);
        // Three seconds is well past the 1 s delay, so a second showing would be visible by now.
        rig.Host.StepSeconds(3);
        Assert.False(page.ActiveSelf);
    }

    [Fact]
    public async Task A_picture_after_the_menu_is_put_on_the_page_and_shown_at_the_next_menu_arrival()
    {
        await using var server = new ConfigServer();
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Common(Common());
        server.MenuAd(MenuAd(Entry(ConfigRig.App)));
        byte[] png = ConfigServer.Picture();
        server.Server.Route("/cfg/menu.png", async x =>
        {
            await gate.Task.WaitAsync(x.Stopping);
            await x.RespondAsync(200, png, "image/png");
        });
        // The welcome gift is still to come, so the picture does not bring the menu forward.
        using var rig = new ConfigRig(server.Folder, configure: ad => ad.World.Settings.SetString("IsGotWelcomeGift", "false"));
        rig.Host.StepSeconds(8.5);
        Assert.True(rig.MenuLoaded);
        // The gate opens only after the menu has loaded at the 8 s limit, which makes the picture
        // late for this arrival.
        gate.SetResult();
        rig.Settle();
        Assert.NotNull(rig.Page.MenuAdImg!.Picture);
        // The late picture is placed on the page but does not open it. The page has not been shown
        // in this launch yet, so the next arrival may still show it.
        Assert.False(rig.Page.Page!.ActiveSelf);
        rig.World.Scenes.Load(1);
        rig.Host.StepSeconds(1.2);
        Assert.True(rig.Page.Page.ActiveSelf);
    }

    /// <summary>
    /// The panel comes without animation only when the network is online and the exit link is not
    /// empty; missing either one gives the animated panel.
    /// </summary>
    public static TheoryData<NetworkMode, string?, bool> ExitStates => new()
    {
        // network, exit link, animated
        { NetworkMode.Offline, null, true },
        { NetworkMode.Offline, "https://example.com/exit", true },
        { NetworkMode.Online, "", true },
        { NetworkMode.Online, "https://example.com/exit", false },
    };

    [Theory]
    [MemberData(nameof(ExitStates))]
    public void The_back_key_opens_the_exit_panel_by_network_state_and_exit_link(NetworkMode network, string? exitLink, bool animated)
    {
        using var rig = new ConfigRig("http://127.0.0.1:9/cfg/", network, ad => ad.ExitLink = exitLink, reader: false);
        ExitPopUp exit = rig.Exit;
        SceneObject panel = exit.ExitInNoNet!, body = exit.PopUp!;

        rig.Host.PressKey(Key.Back);
        Assert.True(panel.ActiveSelf);
        if (animated)
        {
            // The body starts 1000 units up with the buttons at zero size, and within 1.2 s it has
            // come down to the origin and both buttons have grown to full size. After that the
            // back key closes the panel and opens it again.
            Assert.Equal(1000f, body.Transform.LocalPosition.Y, 1f);
            Assert.Equal(Vector3.Zero, exit.YesBtn!.Transform.LocalScale);
            rig.Host.StepSeconds(1.2);
            Assert.Equal(0f, body.Transform.LocalPosition.Y, 0.01f);
            Assert.Equal(Vector3.One, exit.YesBtn.Transform.LocalScale);
            Assert.Equal(Vector3.One, exit.NoBtn!.Transform.LocalScale);
            rig.Host.PressKey(Key.Back);
            Assert.False(panel.ActiveSelf);
            rig.Host.PressKey(Key.Back);
            Assert.True(panel.ActiveSelf);
        }
        else
        {
            // Here the body is in place from the first frame. The panel is looked at only after
            // both further presses, so this fixes the state after the pair.
            Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
            rig.Host.PressKey(Key.Back);
            rig.Host.PressKey(Key.Back);
            Assert.True(panel.ActiveSelf);
        }
        exit.NoClick();
        Assert.False(panel.ActiveSelf);
        // Checked before YesClick so that the quit request seen at the end can only come from that
        // button.
        Assert.False(rig.World.Application.QuitRequested);
        rig.Host.PressKey(Key.Back);
        Assert.True(panel.ActiveSelf);
        exit.YesClick();
        Assert.True(rig.World.Application.QuitRequested);
    }

    [Fact]
    public void During_play_the_back_key_is_left_to_the_play_screens_and_an_open_page_takes_it_first()
    {
        using var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Online, ad =>
        {
            ad.ExitLink = "https://example.com/exit";
            ad.MgLink = "https://example.com/more";
            ad.MgImgList.Add(Pic());
            ad.MgLinkToList.Add("market://details?id=com.example.kites");
        }, reader: false);
        SceneObject menuPage = rig.World.CreateObject("MenuPage");
        menuPage.SetActive(false);
        // The back key is judged by whether the hud's menu page is active: while it is inactive,
        // as during play, the exit panel must stay closed.
        GameHud._instance = new GameHud { MenuPage = menuPage };
        rig.Host.PressKey(Key.Back);
        Assert.False(rig.Exit.IsOpen);

        menuPage.SetActive(true);
        WebViewController.LoadDummyUrls(rig.Ad.ExitLink);
        rig.Web.BackPressedAction();
        Assert.True(rig.Web.ExitView!.ActiveSelf);
        // One picture was given, so the first exit tile is active and the second is hidden.
        Assert.True(rig.Web.ExitTiles[0].Object.ActiveSelf);
        Assert.False(rig.Web.ExitTiles[1].Object.ActiveSelf);
        rig.Web.PageTileClick(0);
        Assert.Equal(["market://details?id=com.example.kites"], rig.Links.Opened);
        // The open web page uses up this key press: it closes, and the exit panel does not open
        // behind it.
        rig.Host.PressKey(Key.Back);
        Assert.False(rig.Web.ExitView.ActiveSelf);
        Assert.False(rig.Exit.IsOpen);
        Assert.True(rig.Logged("---------- vendorhideWebView"));

        // No page showing and nothing reported: the exit page is asked for again.
        rig.Web.BackPressedAction();
        Assert.True(rig.Web.ExitView.ActiveSelf);
        rig.Web.PageQuit();
        Assert.True(rig.Logged("----------ExitApp---"));
        Assert.True(rig.World.Application.QuitRequested);
    }

    /// <summary>
    /// Takes one flag per tile. False puts null in the picture list but still adds a link, so both
    /// lists keep the same indexes: true, false, true gives pictures at 0 and 2 and links at 0, 1
    /// and 2. The list is built last, when both are filled.
    /// </summary>
    private static void GiveTiles(ConfigRig rig, params bool[] pictures)
    {
        rig.Ad.MgImgList.Clear();
        rig.Ad.MgLinkToList.Clear();
        for (int i = 0; i < pictures.Length; i++)
        {
            rig.Ad.MgImgList.Add(pictures[i] ? Pic() : null);
            rig.Ad.MgLinkToList.Add($"https://example.com/game{i}");
        }
        rig.List.CreateMGList(pictures.Length);
    }

    /// <summary>
    /// Opens the panel afresh and returns the index of the one active tile, failing if none or
    /// several are active. Each call moves the rotation on, so the order and number of calls
    /// matter.
    /// </summary>
    private static int Shown(ConfigRig rig)
    {
        rig.List.Close();
        rig.List.Open();
        Assert.True(rig.List.Panel!.ActiveSelf);
        return Assert.Single(Enumerable.Range(0, rig.List.MGList.Count), i => rig.List.MGList[i].ActiveSelf);
    }

    [Fact]
    public void The_tiles_rotate_one_per_opening_and_keep_their_place_across_a_restart()
    {
        var store = new SharedStore();
        using (var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Offline, settings: store, reader: false))
        {
            // With no tiles created yet, opening must leave the panel hidden.
            rig.List.Open();
            Assert.False(rig.List.Panel!.ActiveSelf);
            GiveTiles(rig, true, true, true);
            Assert.Equal([0, 1], [Shown(rig), Shown(rig)]);
            Assert.Equal(1, store.Store.GetInt(LCMoreGames.LastShownKey));
        }
        using (var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Offline, settings: store, reader: false))
        {
            GiveTiles(rig, true, true, true);
            // The store holds 1 from the first rig, so the second goes on with 2 and then wraps to
            // 0 and 1.
            Assert.Equal([2, 0, 1], [Shown(rig), Shown(rig), Shown(rig)]);
        }
    }

    /// <summary>
    /// Normally the tile after the stored one comes next. 57 and -9 lie outside the list, so they
    /// start at 0, and so does 3 with six pictures, because there are fewer tiles than pictures.
    /// From 0 the next tile, 1, has no picture, so 2 is shown; from -1 tile 0 has none, so 1 is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(57, new[] { true, true, true }, 0)]
    [InlineData(-9, new[] { true, true, true }, 0)]
    [InlineData(3, new[] { true, true, true, true, true, true }, 0)]
    [InlineData(0, new[] { true, false, true }, 2)]
    [InlineData(-1, new[] { false, true }, 1)]
    public void A_corrupted_position_fewer_tiles_than_pictures_or_a_missing_picture_start_at_a_tile_that_can_be_shown(int stored, bool[] pictures, int expected)
    {
        var store = new SharedStore();
        // Written before the rig exists, as if an earlier run had left it.
        store.Store.SetInt(LCMoreGames.LastShownKey, stored);
        using var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Offline, settings: store, reader: false);
        GiveTiles(rig, pictures);
        Assert.Equal(expected, Shown(rig));
        // The tile really shown replaces the bad position in the store.
        Assert.Equal(expected, store.Store.GetInt(LCMoreGames.LastShownKey));
    }

    [Fact]
    public void A_tile_without_a_target_does_nothing_when_tapped()
    {
        using var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Offline, reader: false);
        rig.Ad.MgImgList.Add(Pic());
        rig.List.CreateMGList(1);
        Assert.Equal(0, Shown(rig));
        rig.List.MGBtnClick(0);
        Assert.Empty(rig.Links.Opened);
        // The log counts tiles from 1, so index 0 is reported as tile 1.
        Assert.True(rig.Logged("more-games tile 1 has no link"));
        // The link is added after the list was built and the next tap finds it, so the target is
        // looked up at the tap and not when the tile is made.
        rig.Ad.MgLinkToList.Add("https://example.com/game");
        rig.List.MGBtnClick(0);
        Assert.Equal(["https://example.com/game"], rig.Links.Opened);
    }
}
