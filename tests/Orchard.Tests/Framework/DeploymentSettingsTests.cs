/*
 * Checks how DeploymentSettings turns the text of deployment.json into settings, and how it
 * refuses bad input. Two tests start from the complete file that Valid builds and hand it to Parse
 * with the temp folder as the base for relative paths; the refusal theory swaps one top-level
 * field first. The other tests call Load or ResolveFolder directly. xUnit makes a new instance for
 * each test case, so every case works in a temp folder of its own, which Dispose deletes again.
 */
using System.Text.Json.Nodes;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

public class DeploymentSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("oa-deploy-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A complete, valid settings file whose configuration folder is a sub-folder "config".</summary>
    private JsonObject Valid()
    {
        // The folder must be on disk before the text is parsed: a local configFolder that does not
        // exist is refused, so without this step the valid file would fail too.
        Directory.CreateDirectory(Path.Combine(_folder, "config"));
        return JsonNode.Parse("""
        {
          "configFolder": "config",
          "gameCategory": "Casual",
          "shareLink": "https://example.com/play",
          "ads": {
            "ironSource": { "appKey": "k1" },
            "admob": { "appId": "a1", "interstitial": "a2", "rewarded": "a3" },
            "vendor": { "gameId": "v1", "interstitialPlacement": "v2", "rewardedPlacement": "v3" }
          },
          "products": { "noAds": "p1", "unlockAllLevels": "p2", "unlockAllLevelsDiscount": "p3",
                        "unlockAllUpgrades": "p4", "unlockAllUpgradesDiscount": "p5", "coinPacks": ["c1", "c2"], "coinPackCoins": [100, 500] },
          "gameServices": { "leaderboard": "lb", "achievements": ["a", "b"] },
          "social": { "socialPage": "https://example.com/s", "privacyPolicy": "https://example.com/p",
                      "termsOfUse": "https://example.com/t", "storePage": "market://details?id=com.example.game" },
          "notifications": [ { "title": "T", "text": "X" } ]
        }
        """)!.AsObject();
    }

    /// <summary>
    /// Goes through JSON text, so the parser reads what it would find in a file; _folder is the
    /// base that turns "config" into the sub-folder made by Valid.
    /// </summary>
    private DeploymentSettings Parse(JsonObject json) => DeploymentSettings.Parse(json.ToJsonString(), _folder);

    [Fact]
    public void A_valid_file_gives_the_addresses_of_both_configuration_files()
    {
        DeploymentSettings settings = Parse(Valid());
        // The closing slash is part of the expected value, because file names are appended
        // straight to the folder: .../config/ gives .../config/allcomman.xml, and the category
        // Casual gives .../config/Casual.xml.
        string folder = new Uri(Path.Combine(_folder, "config") + "/").AbsoluteUri;
        Assert.Equal(folder, settings.ConfigFolder);
        Assert.Equal(folder + "allcomman.xml", settings.AllCommonUrl);
        Assert.Equal(folder + "Casual.xml", settings.MenuAdUrl);
        Assert.Equal(["c1", "c2"], settings.Products.CoinPacks);
        Assert.Equal([100, 500], settings.Products.CoinPackCoins);
        // Valid has no storeListing; leaving it out is allowed and reads as an empty list.
        Assert.Empty(settings.Products.Listing);
        Assert.Equal("https://cfg.example.com/a/b/", settings.WithConfigFolder("https://cfg.example.com/a/b").ConfigFolder);
    }

    /// <summary>
    /// Each row replaces one whole top-level field, so a products row must repeat the keys that are
    /// checked before the one under test. The json column is JSON source, which is why strings
    /// carry their own escaped quotes and 7 is a real number. The category "4" has its own row
    /// because .NET enum parsing accepts numeric strings, while only the names may pass here.
    /// Likewise the price "1.99" is refused for being a string, not for its amount.
    /// </summary>
    [Theory]
    [InlineData("configFolder", "\"no-such-folder\"", "configFolder: the folder")]
    [InlineData("configFolder", "\"ftp://example.com/cfg/\"", "neither http(s) nor a local folder")]
    [InlineData("configFolder", "\"https://example.com/cfg/?x=1\"", "is not a folder address")]
    [InlineData("gameCategory", "\"Archery\"", "gameCategory: 'Archery' is not one of")]
    [InlineData("gameCategory", "\"4\"", "gameCategory: '4' is not one of")]
    [InlineData("shareLink", "\"javascript:alert(1)\"", "shareLink: 'javascript:alert(1)' is not an http or https link")]
    [InlineData("shareLink", "7", "shareLink: must be a string")]
    [InlineData("ads", "{}", "ads.ironSource: missing")]
    [InlineData("products", "{\"noAds\": \"has space\"}", "products.noAds: 'has space' holds a space")]
    [InlineData("products", "{\"noAds\": \"a\", \"unlockAllLevels\": \"b\", \"unlockAllLevelsDiscount\": \"c\", \"unlockAllUpgrades\": \"d\", \"unlockAllUpgradesDiscount\": \"e\", \"coinPacks\": [\"c1\", \"c2\"], \"coinPackCoins\": [100]}", "products.coinPackCoins: holds 1 amounts for 2 coin packs")]
    [InlineData("products", "{\"noAds\": \"a\", \"unlockAllLevels\": \"b\", \"unlockAllLevelsDiscount\": \"c\", \"unlockAllUpgrades\": \"d\", \"unlockAllUpgradesDiscount\": \"e\", \"coinPacks\": [\"c1\"], \"coinPackCoins\": [-5]}", "products.coinPackCoins[0]: must be a positive whole number")]
    [InlineData("products", "{\"noAds\": \"a\", \"unlockAllLevels\": \"b\", \"unlockAllLevelsDiscount\": \"c\", \"unlockAllUpgrades\": \"d\", \"unlockAllUpgradesDiscount\": \"e\", \"coinPacks\": [\"c1\"], \"coinPackCoins\": [5], \"storeListing\": [{\"id\": \"a\", \"title\": \"A\", \"price\": -1}]}", "products.storeListing[0].price: must be a price of 0 or more")]
    [InlineData("products", "{\"noAds\": \"a\", \"unlockAllLevels\": \"b\", \"unlockAllLevelsDiscount\": \"c\", \"unlockAllUpgrades\": \"d\", \"unlockAllUpgradesDiscount\": \"e\", \"coinPacks\": [\"c1\"], \"coinPackCoins\": [5], \"storeListing\": [{\"id\": \"a\", \"title\": \"A\", \"price\": \"1.99\"}]}", "products.storeListing[0].price: must be a number")]
    [InlineData("notifications", "[]", "notifications: is empty")]
    [InlineData("notifications", "[{\"title\": \"T\"}]", "notifications[0].text: missing")]
    public void A_bad_value_is_refused_with_the_file_the_field_and_the_reason(string field, string json, string expected)
    {
        JsonObject file = Valid();
        // Overwrites the field in the otherwise valid file, so the exception can only come from
        // the row's value.
        file[field] = JsonNode.Parse(json);
        var e = Assert.Throws<DeploymentSettingsException>(() => Parse(file));
        // The file name leads the message even though Parse was given plain text, so a reader of
        // the message knows which file to open.
        Assert.StartsWith("deployment.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_or_one_that_is_not_json_is_refused()
    {
        // Must run before the next line writes the file, since this check needs the path to be
        // missing.
        Assert.Contains("does not exist", Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.Load(Path.Combine(_folder, "deployment.json"))).Message);
        // The text breaks off after the colon, so the file exists but fails as JSON before any
        // field is looked at.
        File.WriteAllText(Path.Combine(_folder, "deployment.json"), "{ \"configFolder\": ");
        Assert.Contains("deployment.json: not valid JSON", Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.Load(Path.Combine(_folder, "deployment.json"))).Message);
    }

    /// <summary>
    /// An address that already ends in a slash stays unchanged, and one without gets exactly one.
    /// Nothing answers at these addresses, so resolving a web folder cannot depend on reaching it.
    /// </summary>
    [Theory]
    [InlineData("https://cfg.example.com/games", "https://cfg.example.com/games/")]
    [InlineData("http://127.0.0.1:8080/cfg/", "http://127.0.0.1:8080/cfg/")]
    public void Web_folders_are_taken_as_given_with_a_closing_slash(string address, string expected) =>
        Assert.Equal(expected, DeploymentSettings.ResolveFolder(address, _folder, "--config-url"));

    [Fact]
    public void Local_folders_become_file_addresses_and_must_exist()
    {
        string expected = new Uri(_folder + "/").AbsoluteUri;
        // The base "/" plays no part, because the path given is already absolute.
        Assert.Equal(expected, DeploymentSettings.ResolveFolder(_folder, "/", "--config-url"));
        // The same folder written as a file address, without a closing slash, has to resolve to
        // the same result as the plain path.
        Assert.Equal(expected, DeploymentSettings.ResolveFolder(new Uri(_folder).AbsoluteUri, "/", "--config-url"));
        Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.ResolveFolder(Path.Combine(_folder, "gone"), "/", "--config-url"));
        // A file address that names another host is refused, unlike the one above, which has no
        // host.
        Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.ResolveFolder("file://otherhost/share/", "/", "--config-url"));
    }
}
