/*
 * Serves a configuration from a loopback server, lets a ConfigRig read it until it settles, and
 * compares the links, the pictures and the number of requests per file. Run is the shared path: it
 * registers the files first and builds the rig afterwards, because the rig starts reading them.
 * The request counts tell a picture that was never asked for from one that was asked for and
 * refused. The last test skips Run, since it has to replace the answer for the common file itself.
 */
using System.Diagnostics;
using Orchard.Engine.Tests.Net;
using Orchard.Framework;
using static Orchard.Tests.Framework.ConfigFiles;

namespace Orchard.Tests.Framework;

/// <summary>The more-games pictures, the menu-ad file and its picture, and a server that misbehaves.</summary>
public class ConfigPicturesTests
{
    /// <summary>
    /// Returns a rig that has finished reading; the caller disposes it. Callers declare the server
    /// first, so it is disposed after the rig. Without a menu-ad text an empty games element is
    /// served.
    /// </summary>
    private static async Task<ConfigRig> Run(ConfigServer server, string common, string? menuAd = null)
    {
        server.Common(common);
        server.MenuAd(menuAd ?? MenuAd(""));
        // The first letter of the name seeds the picture, so a.png and b.png differ and a test can
        // make the same bytes again from 'a'.
        foreach (string name in new[] { "a.png", "b.png", "c.png", "d.png", "menu.png" }) server.Serve(name, ConfigServer.Picture((byte)name[0]));
        // The header claims 60,000 by 60,000 pixels, which tests the refusal without a file of
        // that size.
        server.Serve("huge.png", TestPictures.PngClaiming(60_000, 60_000));
        var rig = new ConfigRig(server.Folder, textLimits: ConfigRig.QuickText);
        rig.Settle();
        await Task.CompletedTask;
        return rig;
    }

    /// <summary>
    /// Picture links are packed together and the targets cut to their number: links 1 and 3 with
    /// targets 1 to 3 give a, c and t/1, t/2, so c.png pairs with t/2. With three pictures and two
    /// targets the third picture is not fetched and the list is not built. A single picture without
    /// a target is still fetched and built. Of the last number only "above zero" is checked.
    /// </summary>
    public static TheoryData<string, string[], string[], string, int> MoreGamesCases => new()
    {
        // attributes, picture links, target links, pictures in place (x = none), list built with (0 = not built)
        { "mgImgLink1=\"a.png\" mgImgLink3=\"c.png\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\" mgLinkto3=\"https://t/3\"", ["a.png", "c.png"], ["https://t/1", "https://t/2"], "ac", 2 },
        { "mgImgLink1=\"a.png\" mgImgLink2=\"b.png\" mgImgLink3=\"a.png\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\" mgLinkto3=\"https://t/3\"", ["a.png", "b.png", "a.png"], ["https://t/1", "https://t/2", "https://t/3"], "aba", 3 },
        { "mgImgLink1=\"a.png\" mgImgLink2=\"b.png\" mgImgLink3=\"c.png\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\"", ["a.png", "b.png", "c.png"], ["https://t/1", "https://t/2"], "abx", 0 },
        { "mgImgLink1=\"a.png\"", ["a.png"], [], "a", 1 },
        // A failed download leaves its slot empty and the chain goes on.
        { "mgImgLink1=\"a.png\" mgImgLink2=\"gone.png\" mgImgLink3=\"c.png\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\" mgLinkto3=\"https://t/3\"", ["a.png", "gone.png", "c.png"], ["https://t/1", "https://t/2", "https://t/3"], "axc", 3 },
        // A picture larger than the cap is refused from its header, before anything is decoded.
        { "mgImgLink1=\"huge.png\" mgImgLink2=\"b.png\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\"", ["huge.png", "b.png"], ["https://t/1", "https://t/2"], "xb", 2 },
        // A remote configuration may not point at local files; the text file is not a picture.
        { "mgImgLink1=\"file:///etc/hostname\" mgImgLink2=\"allcomman.xml\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\"", ["file:///etc/hostname", "allcomman.xml"], ["https://t/1", "https://t/2"], "xx", 2 },
    };

    [Theory]
    [MemberData(nameof(MoreGamesCases))]
    public async Task More_games_pictures_and_targets_pair_by_position_and_are_fetched_one_by_one(string attributes, string[] pictures, string[] targets, string present, int builtWith)
    {
        await using var server = new ConfigServer();
        using ConfigRig rig = await Run(server, MoreGames(attributes));
        Assert.Equal(pictures, rig.Ad.MgImgLinkList);
        Assert.Equal(targets, rig.Ad.MgLinkToList);
        // Writes one letter per slot, the first of its link, or x when the slot is empty: a.png,
        // gone.png, c.png gives "axc".
        Assert.Equal(present, string.Concat(rig.Ad.MgImgList.Select((p, i) => p == null ? 'x' : pictures[i][0])));
        Assert.Equal(builtWith > 0, rig.List.IsCreatedMGList);
        // Every link is fetched at most once, and nothing past the last target.
        foreach (string name in new[] { "a.png", "b.png", "c.png" })
        {
            int index = Array.IndexOf(pictures, name);
            // The first picture is fetched even without a target, a later one only when its index
            // is below the target count: c.png at index 2 with two targets expects 0 requests.
            // IndexOf finds the first use, so a repeated link still expects one.
            bool fetched = index >= 0 && (index == 0 || index < targets.Length);
            Assert.Equal(fetched ? 1 : 0, server.Hits(name));
        }
        for (int i = 0; i < rig.Ad.MgImgList.Count; i++)
        {
            int first = Array.IndexOf(pictures, pictures[i]);
            // A link used twice must give the very same picture object, as in slots 0 and 2 of
            // "aba".
            if (first != i && rig.Ad.MgImgList[i] != null) Assert.Same(rig.Ad.MgImgList[first], rig.Ad.MgImgList[i]);
        }
    }

    [Fact]
    public async Task A_stop_in_the_common_file_fetches_no_more_games_picture()
    {
        await using var server = new ConfigServer();
        using ConfigRig rig = await Run(server, Common(["AdIn.pages=1_1_1_1_1_1_1"], "  <moregames mgImgLink1=\"a.png\" mgLinkto1=\"https://t/1\" />\n"));
        Assert.Equal("https://example.com/s", rig.Ad.ShareUrl);
        Assert.Empty(rig.Ad.MgImgLinkList);
        Assert.Equal(0, server.Hits("a.png"));
    }

    /// <summary>
    /// The downloaded pictures stay for the whole run without their pixels: each decodes the very same ones from its
    /// file when read (the renderer lets them go again once they are uploaded), without asking the server twice.
    /// </summary>
    [Fact]
    public async Task Downloaded_pictures_let_their_pixels_go_and_make_the_same_again_from_their_file()
    {
        await using var server = new ConfigServer();
        using ConfigRig rig = await Run(server,
            MoreGames("mgImgLink1=\"a.png\" mgImgLink2=\"b.png\" mgLinkto1=\"https://t/1\" mgLinkto2=\"https://t/2\""),
            MenuAd(Entry(ConfigRig.App, mimg: "menu.png")));
        Engine.Picture[] pictures = [rig.Ad.menuAdImg!, rig.Ad.MgImgList[0]!, rig.Ad.MgImgList[1]!];
        // Must come before any use of Rgba, because reading that decodes the pixels again.
        Assert.All(pictures, p => Assert.False(p.HasPixels));
        Assert.Equal(Engine.Net.PictureDecoder.Decode(ConfigServer.Picture((byte)'a')).Rgba, pictures[1].Rgba);
        foreach (Engine.Picture picture in pictures)
        {
            // The copy keeps the first result apart from the picture's own array, so the later
            // comparison is with a fresh decode.
            byte[] before = (byte[])picture.Rgba.Clone();
            picture.DropPixels();
            Assert.False(picture.HasPixels);
            Assert.Equal(before, picture.Rgba);
        }
        // Shows that the two files really differ, so the equalities above could not pass with the
        // wrong picture.
        Assert.NotEqual(pictures[1].Rgba, pictures[2].Rgba);
        Assert.Equal((1, 1, 1), (server.Hits("menu.png"), server.Hits("a.png"), server.Hits("b.png")));
    }

    /// <summary>
    /// This game's own element wins over common, and common is used only when there is none. With
    /// neither, the values stay null. An empty picture link is read as an empty string and starts
    /// no download, while a missing exitLink attribute gives null.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool> MenuAdCases => new()
    {
        // the games element's children, then picture link, target and exit link read, and whether the picture arrives
        { Entry(ConfigRig.App, linkto: "https://own") + Entry("common", linkto: "https://common"), "menu.png", "https://own", "https://example.com/exit", true },
        { Entry("com.example.else", linkto: "https://else") + Entry("common", linkto: "https://common"), "menu.png", "https://common", "https://example.com/exit", true },
        { Entry(ConfigRig.App, mimg: ""), "", "market://details?id=com.example.other", "https://example.com/exit", false },
        { Entry("com.example.else"), null, null, null, false },
        { $"<{ConfigRig.App} mimg=\"menu.png\" linkto=\"https://own\" MgLink=\"https://more\" />", "menu.png", "https://own", null, false },
        { Entry(ConfigRig.App, mimg: "gone.png"), "gone.png", "market://details?id=com.example.other", "https://example.com/exit", false },
    };

    [Theory]
    [MemberData(nameof(MenuAdCases))]
    public async Task The_menu_ad_file_gives_this_games_element_or_common(string elements, string? mimg, string? linkto, string? exit, bool picture)
    {
        await using var server = new ConfigServer();
        using ConfigRig rig = await Run(server, Common(), MenuAd(elements));
        Assert.Equal(mimg, rig.Ad.MenuAdImgLink);
        Assert.Equal(linkto, rig.Ad.MenuAdLinkTo);
        Assert.Equal(exit, rig.Ad.ExitLink);
        Assert.Equal(picture, rig.Ad.menuAdImg != null);
        // The page must hold the same object as the ad manager, or both must hold null when no
        // picture came.
        Assert.Same(rig.Ad.menuAdImg, rig.Page.MenuAdImg!.Picture);
        Assert.Equal(picture ? 1 : 0, server.Hits("menu.png"));
        if (mimg == "gone.png") Assert.True(rig.Logged("menuAd not loaded="));
    }

    public static TheoryData<string> Misbehaviours => new() { "404", "500", "hang", "drip", "truncated", "over the cap", "redirect to file", "redirect to https then http" };

    [Theory]
    [MemberData(nameof(Misbehaviours))]
    public async Task A_misbehaving_server_is_logged_and_the_defaults_stay(string how)
    {
        await using var server = new ConfigServer();
        LoopbackServer s = server.Server;
        const string path = "/cfg/allcomman.xml";
        byte[] body = System.Text.Encoding.UTF8.GetBytes(Common());
        switch (how)
        {
            case "404": break;
            // The body is a valid file, so only the status can cause the refusal.
            case "500": s.Route(path, x => x.RespondAsync(500, body, "text/xml")); break;
            case "hang": s.Route(path, x => x.HoldAsync()); break;
            // Bytes keep coming every 50 ms, so a limit on silence alone would not end this: 400
            // bytes would already take 20 s. The whole transfer has to be limited to stay under
            // the 3 s checked below.
            case "drip":
                s.Route(path, async x =>
                {
                    await x.WriteAsync($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    foreach (byte b in body)
                    {
                        await x.WriteAsync([b]);
                        await Task.Delay(50, x.Stopping);
                    }
                });
                break;
            // Announces the full length and sends half. That half holds complete elements, yet
            // none of their values may be taken over.
            case "truncated":
                s.Route(path, async x =>
                {
                    await x.WriteAsync($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await x.WriteAsync(body[..(body.Length / 2)]);
                });
                break;
            // One byte more than the reader's cap, the smallest size that must be refused.
            case "over the cap": s.Serve(path, new byte[XMLReader.MaxDocumentBytes + 1]); break;
            case "redirect to file": s.Redirect(path, "file:///etc/passwd"); break;
            case "redirect to https then http": s.Redirect(path, $"https://127.0.0.1:{s.Port}/x"); break;
        }
        server.MenuAd(MenuAd(""));
        // Measures real time, not game time, and starts before the rig because the reading begins
        // with it.
        var clock = Stopwatch.StartNew();
        using var rig = new ConfigRig(server.Folder, textLimits: ConfigRig.QuickText);
        rig.Settle();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"{how}: {clock.Elapsed}");
        Assert.True(rig.Logged("---------- error DoSomething"));
        // Each value in the full file differs from its default, so this one comparison shows that
        // nothing from the bad answer was applied.
        Assert.Equal(Defaults, Describe(rig.Ad));
    }
}
