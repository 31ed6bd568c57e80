/*
 * Feeds configuration files to the reader and compares everything it stored with one line of text.
 * Read serves a file from a local ConfigServer, lets a ConfigRig load it and returns the values
 * from Describe together with the rig, which the calling test disposes. The tables hold changes to
 * a complete file, or whole documents that must be refused. FullValues and Defaults are the two
 * ends: a good file gives the first, a refused one leaves the second, and a fault midway gives a
 * mix.
 */
using System.Diagnostics;
using System.Globalization;
using Orchard.Engine;
using Orchard.Engine.Net;
using Orchard.Framework;
using static Orchard.Tests.Framework.ConfigFiles;

namespace Orchard.Tests.Framework;

public class XMLReaderTests
{
    /// <summary>
    /// The server is disposed when this method returns, so the rig has to settle and be described
    /// first. The caller owns the returned rig and must dispose it; its log stays readable until
    /// then.
    /// </summary>
    private static async Task<(string Values, ConfigRig Rig)> Read(string common, CultureInfo? culture = null)
    {
        await using var server = new ConfigServer();
        server.Common(common);
        server.MenuAd(MenuAd(""));
        // The culture is switched before the rig is built so that the whole load runs under it,
        // and the finally block restores it even when loading throws, so later tests are not
        // affected.
        CultureInfo before = CultureInfo.CurrentCulture;
        if (culture != null) CultureInfo.CurrentCulture = culture;
        try
        {
            var rig = new ConfigRig(server.Folder);
            rig.Settle();
            return (Describe(rig.Ad), rig);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Each row lists edits to the complete file: Element.attribute=value sets an attribute, and a
    /// name without a value removes that attribute or element. Values read before a fault stay and
    /// later ones keep their defaults. With RateCoins=1e3, for example, rate=4_12 and share=8 come
    /// from the file, while coins=0/0 and all that follows are defaults. Clamping is not a fault:
    /// RateInLvls=0_99999 becomes 1_1000 and the later rows are still read.
    /// </summary>
    public static TheoryData<string[], string> CommonCases => new()
    {
        { [], FullValues },
        // A single UPLS item changes only the first entry; three fill both and stop before AdType.
        { ["DiscountPop.UPLS=9"], FullValues.Replace("upls=7_8", "upls=9_3") },
        { ["DiscountPop.UPLS=9_10_11"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=9_10 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        // Seven pages: six stored, the share link before them already set.
        { ["AdIn.pages=1_1_1_1_1_1_1"], FullValues.Replace("pages=1_2_3_4_5_6", "pages=1_1_1_1_1_1") },
        // An empty ShareInLvls empties that list and stops.
        { ["PopUpLvls.ShareInLvls="], "rate=4_12 share= coins=0/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        // An empty item keeps the items before it.
        { ["PopUpLvls.RateInLvls=2__3"], "rate=2 share= coins=0/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["PopUpLvls.RateInLvls=_2"], Defaults },
        // Numbers: no exponents, names, separators or overflow; white space and a sign are fine.
        { ["Coins.RateCoins=1e3"], "rate=4_12 share=8 coins=0/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["Coins.ShareCoins=2147483648"], "rate=4_12 share=8 coins=200/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["Coins.RateCoins= +7 "], FullValues.Replace("coins=200/150", "coins=7/150") },
        { ["Addelay.lcaddelay=NaN"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["Addelay.lfaddelay=Infinity"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=0.5/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["Addelay.lcaddelay=0,5"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["Addelay.Addelay=1.5"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=0.5/1.5/2/3/3 gap=90 url= pages=1_0_0_4_0_6" },
        // Out-of-range values are clamped and the reading goes on.
        { ["Addelay.lcaddelay=5000", "Addelay.Addelay=100000", "Coins.RateCoins=-5", "PopUpLvls.RateInLvls=0_99999"],
            "rate=1_1000 share=8 coins=0/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=600/1.5/2/3/3 gap=3600 url=https://example.com/s pages=1_2_3_4_5_6" },
        // A missing element or attribute stops the reading there.
        { ["Coins"], "rate=4_12 share=8 coins=0/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        { ["Desc.ShareDesc"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6" },
        // Attribute names are exact.
        { ["Addelay.addelay=60", "Addelay.Addelay"], "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=0.5/1.5/2/3/3 gap=90 url= pages=1_0_0_4_0_6" },
    };

    [Theory]
    [MemberData(nameof(CommonCases))]
    public async Task The_common_file_is_read_row_by_row_up_to_its_first_fault(string[] changes, string expected)
    {
        (string values, ConfigRig rig) = await Read(Common(changes));
        using (rig)
        {
            Assert.Equal(expected, values);
            // The last-shown time follows the gap in force after loading, whether it was read,
            // clamped or left at its default; a gap of 90 gives -90.
            Assert.Equal(-rig.Ad.AdDelay, rig.Ad.LastAdShownTime);
        }
    }

    /// <summary>
    /// German notation uses a comma for decimals and a point for grouping, so a parse that followed
    /// the system culture would turn 0.25 into 25.
    /// </summary>
    [Fact]
    public async Task Decimals_are_read_with_a_point_whatever_the_system_culture()
    {
        (string values, ConfigRig rig) = await Read(Common("Addelay.lcaddelay=0.25"), CultureInfo.GetCultureInfo("de-DE"));
        using (rig) Assert.Equal(FullValues.Replace("delays=0.5/", "delays=0.25/"), values);
    }

    [Fact]
    public async Task Clamped_values_are_logged_as_warnings()
    {
        (_, ConfigRig rig) = await Read(Common("Addelay.lcaddelay=5000"));
        // The warning names the attribute, the rejected number and the allowed range, so a clamped
        // setting can be traced back to the file.
        using (rig) Assert.Contains(rig.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("lcaddelay 5000 is outside 0..600", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds well-formed XML whose only oddity is its depth: the a elements open one inside
    /// another, all close again, and a normal Coins element follows.
    /// </summary>
    private static string Nested(int depth) =>
        "<GameData>" + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "<Coins RateCoins=\"5\" ShareCoins=\"6\" /></GameData>";

    /// <summary>
    /// Each row holds a label, a document and a text the parser's error must contain; an empty text
    /// means the document parses but supplies no values. In the entity bomb, a is 10 characters and
    /// each of the seven entities after it repeats the one before ten times, so h would expand to
    /// 100 million characters. The 300 KB row has 307,200 filler characters against a limit of
    /// 262,144.
    /// </summary>
    public static TheoryData<string, string, string> HostileDocuments => new()
    {
        {
            "entity bomb",
            "<?xml version=\"1.0\"?><!DOCTYPE GameData [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\"><!ENTITY f \"&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;\"><!ENTITY g \"&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;\"><!ENTITY h \"&g;&g;&g;&g;&g;&g;&g;&g;&g;&g;\">]><GameData><Desc RateDesc=\"&h;\" ShareDesc=\"x\" /></GameData>",
            "DTD"
        },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE GameData [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><GameData><Desc RateDesc=\"&x;\" /></GameData>", "DTD" },
        { "300 KB", Common([], "<!--" + new string('x', 300 * 1024) + "-->"), "over the 262144-character limit" },
        { "depth 50", Nested(50), "nested deeper than 16" },
        { "wrong root", "<Config><PopUpLvls RateInLvls=\"1\" ShareInLvls=\"2\" /></Config>", "" },
    };

    [Theory]
    [MemberData(nameof(HostileDocuments))]
    public async Task A_hostile_document_is_refused_quickly_and_the_defaults_stay(string what, string xml, string reason)
    {
        Assert.NotEmpty(what);
        // The counter covers the current thread, which is enough because ParseDocument is called
        // synchronously. The allowance is 4 MB plus four bytes per input character, far below what
        // expanding the entity bomb would take.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        System.Xml.Linq.XElement? root = XMLReader.ParseDocument(xml, out string? error);
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), $"{what}: {clock.Elapsed}");
        Assert.True(allocated < 4 * 1024 * 1024 + (xml.Length * 4L), $"{what}: {allocated} bytes");
        // The wrong-root row has no parser error to check; its refusal shows in the unchanged
        // defaults further down.
        if (reason.Length > 0)
        {
            Assert.Null(root);
            Assert.Contains(reason, error, StringComparison.Ordinal);
        }

        (string values, ConfigRig rig) = await Read(xml);
        using (rig)
        {
            Assert.Equal(Defaults, values);
            // Over the size cap the request itself is refused before the parser sees anything.
            bool refusedByRequest = rig.Logged("---------- error DoSomething");
            // Only the size row's reason starts with "over", so this demands the request error for
            // that row and its absence for the others.
            Assert.Equal(reason.StartsWith("over", StringComparison.Ordinal), refusedByRequest);
            // A parser refusal must leave a loading error in the log. The wrong root is exempt
            // because it is well-formed XML.
            if (reason.Length > 0 && !refusedByRequest) Assert.True(rig.Logged("----------------Error loading :\n"));
        }
    }

    [Fact]
    public async Task A_truncated_document_is_read_as_far_as_its_elements_are_complete()
    {
        string full = Common();
        // The cut falls after the first four letters of ShareCoins, inside the Coins tag.
        // PopUpLvls before it is complete and is kept, while RateCoins is lost although its own
        // text is whole, because its element never closes.
        string cut = full[..(full.IndexOf("ShareCoins", StringComparison.Ordinal) + 4)];
        (string values, ConfigRig rig) = await Read(cut);
        using (rig)
        {
            Assert.Equal("rate=4_12 share=8 coins=0/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6", values);
            Assert.True(rig.Logged("----------------Error loading :\n"));
        }
    }

    [Fact]
    public void Without_a_connection_nothing_is_fetched_and_every_default_holds_for_the_launch()
    {
        // An address nobody answers: had the reader tried, the request would have failed loudly.
        using var rig = new ConfigRig("http://127.0.0.1:9/cfg/", NetworkMode.Offline);
        // Nine seconds outlasts the eight-second menu wait, so the menu must load although no
        // configuration came.
        rig.Host.StepSeconds(9);
        Assert.Equal(Defaults, Describe(rig.Ad));
        Assert.Empty(rig.Ad.MgImgList);
        Assert.Null(rig.Ad.menuAdImg);
        Assert.Equal(2, rig.Host.LogLines.Count(l => l.Message == "No Internet Connection to get XML data"));
        Assert.False(rig.Logged("XML Reader Start"));
        Assert.True(rig.MenuLoaded);
        Assert.False(rig.Page.Page!.ActiveSelf);
    }
}
