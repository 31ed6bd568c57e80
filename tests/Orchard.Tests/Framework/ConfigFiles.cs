/*
 * Builds the XML that the configuration tests serve, and flattens an ad manager into one string so
 * that a whole read is checked with a single equality. Common starts from the table Full and edits
 * it attribute by attribute; MoreGames goes through it too, while MenuAd and Entry make the second
 * file. FullValues and Defaults are expected results of Describe, so a change to the table, to the
 * format or to the manager's defaults has to be carried into them. Text is joined without
 * escaping, so callers pass values that are already valid inside an XML attribute.
 */
using System.Globalization;
using System.Text;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>Configuration files for the tests, and the ad manager's configured values as one line to compare.</summary>
internal static class ConfigFiles
{
    /// <summary>A complete common file whose every value differs from the ad manager's defaults.</summary>
    private static readonly (string Element, (string Name, string Value)[] Attributes)[] Full =
    [
        ("PopUpLvls", [("RateInLvls", "4_12"), ("ShareInLvls", "8")]),
        ("Coins", [("RateCoins", "200"), ("ShareCoins", "150")]),
        ("DiscountPop", [("Menu", "5_6"), ("UPLS", "7_8")]),
        ("AdType", [("RotationType", "2_2"), ("RotationRewardType", "3_1")]),
        ("Desc", [("RateDesc", "rate me"), ("ShareDesc", "share me")]),
        ("Addelay", [("lcaddelay", "0.5"), ("lfaddelay", "1.5"), ("prelfdelay", "2"), ("upldelay", "3"), ("Addelay", "60")]),
        ("shareLink", [("urlFB", "https://example.com/s")]),
        ("AdIn", [("pages", "1_2_3_4_5_6")]),
    ];

    /// <summary>What <see cref="Describe"/> gives for the full file.</summary>
    public const string FullValues = "rate=4_12 share=8 coins=200/150 menu=5_6 upls=7_8 rot=2_2/3_1 desc=rate me/share me delays=0.5/1.5/2/3/3 gap=60 url=https://example.com/s pages=1_2_3_4_5_6";

    /// <summary>What <see cref="Describe"/> gives for an ad manager nothing was read into.</summary>
    public const string Defaults = "rate= share= coins=0/0 menu=2_3 upls=2_3 rot=1_2_3/1_2_3 desc=/ delays=0/0/0/0/0 gap=90 url= pages=1_0_0_4_0_6";

    /// <summary>
    /// The full common file with changes "Element.attribute=value" ("Element.attribute" alone removes the
    /// attribute, "Element" alone the element) and extra XML inside the root.
    /// </summary>
    public static string Common(string[] changes, string extra = "")
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<GameData>\n");
        foreach ((string element, (string Name, string Value)[] attributes) in Full)
        {
            // Only a change equal to the bare element name drops the element; "AdIn.pages=1" does
            // not match here and is handled below.
            if (changes.Contains(element)) continue;
            xml.Append("  <").Append(element);
            var values = attributes.ToDictionary(a => a.Name, a => (string?)a.Value);
            var order = attributes.Select(a => a.Name).ToList();
            foreach (string change in changes.Where(c => c.StartsWith(element + ".", StringComparison.Ordinal)))
            {
                string rest = change[(element.Length + 1)..];
                int eq = rest.IndexOf('=', StringComparison.Ordinal);
                string name = eq < 0 ? rest : rest[..eq];
                if (!order.Contains(name)) order.Add(name);
                // Null marks a removed attribute, while "Coins.RateCoins=" stores an empty string
                // and is still written as an empty attribute.
                values[name] = eq < 0 ? null : rest[(eq + 1)..];
            }
            foreach (string name in order)
            {
                if (values[name] is { } v) xml.Append(' ').Append(name).Append("=\"").Append(v).Append('"');
            }
            xml.Append(" />\n");
        }
        return xml.Append(extra).Append("</GameData>\n").ToString();
    }

    /// <summary>
    /// The explicit "" selects the two-parameter overload; without it this method would call itself
    /// without end.
    /// </summary>
    public static string Common(params string[] changes) => Common(changes, "");

    public static string MoreGames(string attributes) => Common([], $"  <moregames {attributes} />\n");

    public static string MenuAd(string elements) => $"<?xml version=\"1.0\"?>\n<games>\n{elements}\n</games>\n";

    /// <summary>
    /// The name becomes the XML element name. An empty argument still writes its attribute, so a
    /// test that needs one missing writes the element by hand.
    /// </summary>
    public static string Entry(string name, string mimg = "menu.png", string linkto = "market://details?id=com.example.other", string mgLink = "https://example.com/more", string exitLink = "https://example.com/exit") =>
        $"  <{name} mimg=\"{mimg}\" linkto=\"{linkto}\" MgLink=\"{mgLink}\" exitLink=\"{exitLink}\" />";

    public static string Describe(AdManager ad)
    {
        // Joins with '_' as the file does; an empty list leaves nothing after its label.
        static string L(IEnumerable<int> items) => string.Join('_', items);
        // The invariant culture keeps 0.5 from becoming "0,5" on some machines.
        static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
        return $"rate={L(ad.RatingPopInLevels)} share={L(ad.SharingPopInLevels)} coins={ad.RateCoins}/{ad.ShareCoins} " +
            $"menu={L(ad.DiscountPopInMenu)} upls={L(ad.UnlockPopIn_UP_LS)} rot={L(ad.RotationAdsList)}/{L(ad.RotationVideoAdsList)} " +
            $"desc={ad.RateDesc}/{ad.ShareDesc} delays={F(ad.LcAdDelay)}/{F(ad.LfAdDelay)}/{F(ad.PreLfAdDelay)}/{F(ad.LsAdDelay)}/{F(ad.UpgradeAdDelay)} " +
            $"gap={ad.AdDelay} url={ad.ShareUrl} pages={L(ad.AdInPages)}";
    }
}
