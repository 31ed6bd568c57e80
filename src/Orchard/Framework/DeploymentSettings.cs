using System.Globalization;
using System.Text.Json;
using Orchard.Engine;
using Orchard.Engine.Application;

namespace Orchard.Framework;

/// <summary>
/// The values one deployment of the game is built with: where the remote configuration lives, the ad,
/// product, leaderboard and achievement identifiers, the social and policy pages, the share link and the
/// reminder texts. They come from one file in the content folder (<see cref="FileName"/>), checked as it is
/// read, and the scene builders put them on the framework's objects.
/// </summary>
/// <remarks>Immutable once read. The host reads it before the first scene is built and hands it to the world with <see cref="Use"/>.</remarks>
public sealed partial class DeploymentSettings
{
    public const string FileName = "deployment.json";

    /// <summary>The common configuration file inside the configuration folder.</summary>
    public const string CommonFileName = "allcomman.xml";

    /// <summary>Larger files are refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Where the configuration files are: an absolute http(s) or file:// address ending in '/'.</summary>
    public required string ConfigFolder { get; init; }

    /// <summary>Picks the menu-ad file (see <see cref="MenuAdFileName"/>).</summary>
    public GameCategory GameCategory { get; init; }

    /// <summary>The link shared when the configuration gives none.</summary>
    public required string ShareLink { get; init; }

    public required AdIdentifiers Ads { get; init; }
    public required ProductIdentifiers Products { get; init; }
    public required GameServiceIdentifiers GameServices { get; init; }
    public required SocialLinks Social { get; init; }

    /// <summary>The reminder notifications, in the order they are scheduled.</summary>
    public required IReadOnlyList<NotificationText> Notifications { get; init; }

    /// <summary>The address of the common configuration file.</summary>
    public string AllCommonUrl => ConfigFolder + CommonFileName;

    /// <summary>The address of this game's menu-ad file.</summary>
    public string MenuAdUrl => ConfigFolder + MenuAdFileName(GameCategory);

    /// <summary>The menu-ad file of a game category (the ad manager's choice); null for a value outside the enumeration.</summary>
    public static string? MenuAdFileName(GameCategory category) => AdManager.MenuAdFileName(category);

    /// <summary>These settings with the configuration read from another folder (the <c>--config-url</c> switch).</summary>
    /// <exception cref="DeploymentSettingsException">The address is neither http(s) nor an existing local folder.</exception>
    public DeploymentSettings WithConfigFolder(string address) => new DeploymentSettings(this) { ConfigFolder = ResolveFolder(address, Environment.CurrentDirectory, "--config-url") };

    [System.Diagnostics.CodeAnalysis.SetsRequiredMembers]
    private DeploymentSettings(DeploymentSettings other)
    {
        ConfigFolder = other.ConfigFolder;
        GameCategory = other.GameCategory;
        ShareLink = other.ShareLink;
        Ads = other.Ads;
        Products = other.Products;
        GameServices = other.GameServices;
        Social = other.Social;
        Notifications = other.Notifications;
    }

    private DeploymentSettings()
    {
    }

    /// <summary>
    /// A folder address as the configuration reader wants it: an http(s) address as given with a '/' at its
    /// end, or a local folder (a path, relative to <paramref name="baseDirectory"/>, or a file:// address)
    /// that exists, as a file:// address.
    /// </summary>
    /// <exception cref="DeploymentSettingsException">Anything else; the message starts with <paramref name="what"/>.</exception>
    public static string ResolveFolder(string address, string baseDirectory, string what)
    {
        if (string.IsNullOrWhiteSpace(address)) throw new DeploymentSettingsException($"{what}: the folder address is empty");
        address = address.Trim();
        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? web) || string.IsNullOrEmpty(web.Host) || web.Query.Length > 0 || web.Fragment.Length > 0)
                throw new DeploymentSettingsException($"{what}: '{address}' is not a folder address (http(s)://host/path/, no query)");
            string text = web.AbsoluteUri;
            return text.EndsWith('/') ? text : text + "/";
        }
        string path;
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? file) || !file.IsFile || !file.IsLoopback)
                throw new DeploymentSettingsException($"{what}: '{address}' is not a local file:// folder");
            path = file.LocalPath;
        }
        else if (address.Contains("://", StringComparison.Ordinal))
        {
            throw new DeploymentSettingsException($"{what}: '{address}' is neither http(s) nor a local folder");
        }
        else
        {
            path = Path.GetFullPath(address, baseDirectory);
        }
        if (!Directory.Exists(path)) throw new DeploymentSettingsException($"{what}: the folder '{path}' does not exist");
        string url = new Uri(Path.GetFullPath(path)).AbsoluteUri;
        return url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>Reads and checks the settings file at <paramref name="path"/>; a relative configuration folder is taken from the file's own folder.</summary>
    /// <exception cref="DeploymentSettingsException">The file cannot be read, is too large, is not JSON, or a value is missing or out of shape; the message names the file, the field and the reason.</exception>
    public static DeploymentSettings Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new DeploymentSettingsException($"{name}: the file '{path}' does not exist");
            if (info.Length > MaxFileBytes) throw new DeploymentSettingsException($"{name}: {info.Length} bytes is over the {MaxFileBytes}-byte limit");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DeploymentSettingsException($"{name}: cannot read '{path}': {e.Message}", e);
        }
        return Parse(text, Path.GetDirectoryName(Path.GetFullPath(path))!, name);
    }

    /// <summary>Checks and reads settings from JSON text.</summary>
    /// <exception cref="DeploymentSettingsException">As <see cref="Load"/>.</exception>
    public static DeploymentSettings Parse(string json, string baseDirectory, string fileName = FileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DeploymentSettingsException($"{fileName}: not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = new Reader(fileName, "", document.RootElement);
            Reader ads = root.Section("ads"), products = root.Section("products"), services = root.Section("gameServices"), social = root.Section("social");
            Reader ironSource = ads.Section("ironSource"), admob = ads.Section("admob"), vendor = ads.Section("vendor");
            return new DeploymentSettings
            {
                ConfigFolder = root.Folder("configFolder", baseDirectory),
                GameCategory = root.Category("gameCategory"),
                ShareLink = root.Link("shareLink"),
                Ads = new AdIdentifiers(
                    ironSource.Id("appKey"),
                    admob.Id("appId"), admob.Id("interstitial"), admob.Id("rewarded"),
                    vendor.Id("gameId"), vendor.Id("interstitialPlacement"), vendor.Id("rewardedPlacement")),
                Products = new ProductIdentifiers(
                    products.Id("noAds"), products.Id("unlockAllLevels"), products.Id("unlockAllLevelsDiscount"),
                    products.Id("unlockAllUpgrades"), products.Id("unlockAllUpgradesDiscount"), products.IdList("coinPacks"))
                {
                    CoinPackCoins = products.Coins("coinPackCoins", products.IdList("coinPacks").Count),
                    Listing = products.Listing("storeListing"),
                },
                GameServices = new GameServiceIdentifiers(services.Id("leaderboard"), services.IdList("achievements")),
                Social = new SocialLinks(social.Link("socialPage"), social.Link("privacyPolicy"), social.Link("termsOfUse"), social.Link("storePage"))
                {
                    Facebook = social.OptionalLink("facebook"),
                    Youtube = social.OptionalLink("youtube"),
                    Twitter = social.OptionalLink("twitter"),
                    Instagram = social.OptionalLink("instagram"),
                },
                Notifications = root.Notifications("notifications"),
            };
        }
    }

    /// <summary>The settings the world's scenes are built with, or null when the host gave none.</summary>
    public static DeploymentSettings? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<Holder>()?.Settings;
    }

    /// <summary>Hands <paramref name="settings"/> to the world, replacing any given before.</summary>
    public static void Use(World world, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        Holder? holder = world.GetSystem<Holder>();
        if (holder == null) world.AddSystem(new Holder(settings));
        else holder.Settings = settings;
    }

    private sealed class Holder(DeploymentSettings settings) : IWorldSystem
    {
        public DeploymentSettings Settings { get; set; } = settings;
    }

    /// <summary>Reads one JSON object's fields, each checked, naming the field's path in every error.</summary>
    private readonly struct Reader(string file, string path, JsonElement element)
    {
        public const int MaxIdLength = 200;

        private string Where(string field) => path.Length == 0 ? field : path + "." + field;

        private DeploymentSettingsException Fault(string field, string reason) => new($"{file}: {Where(field)}: {reason}");

        private JsonElement Field(string field, JsonValueKind kind)
        {
            if (element.ValueKind != JsonValueKind.Object) throw new DeploymentSettingsException($"{file}: {(path.Length == 0 ? "the file" : path)}: must be an object");
            if (!element.TryGetProperty(field, out JsonElement value)) throw Fault(field, "missing");
            if (value.ValueKind != kind)
            {
                string wanted = kind switch
                {
                    JsonValueKind.String => "a string",
                    JsonValueKind.Array => "a list",
                    JsonValueKind.Number => "a number",
                    JsonValueKind.True or JsonValueKind.False => "true or false",
                    _ => "an object",
                };
                throw Fault(field, $"must be {wanted}");
            }
            return value;
        }

        public Reader Section(string field) => new(file, Where(field), Field(field, JsonValueKind.Object));

        private string Text(string field, JsonElement value)
        {
            string text = value.GetString() ?? "";
            if (text.Trim().Length == 0) throw Fault(field, "is empty");
            return text;
        }

        public string Id(string field) => CheckId(field, Text(field, Field(field, JsonValueKind.String)));

        private string CheckId(string field, string id)
        {
            if (id.Length > MaxIdLength) throw Fault(field, $"is longer than {MaxIdLength} characters");
            foreach (char c in id)
            {
                if (c is <= ' ' or > '~') throw Fault(field, $"'{id}' holds a space, control or non-ASCII character");
            }
            return id;
        }

        public IReadOnlyList<string> IdList(string field)
        {
            JsonElement list = Field(field, JsonValueKind.Array);
            var ids = new List<string>();
            foreach (JsonElement item in list.EnumerateArray())
            {
                string at = $"{field}[{ids.Count}]";
                if (item.ValueKind != JsonValueKind.String) throw Fault(at, "must be a string");
                ids.Add(CheckId(at, Text(at, item)));
            }
            if (ids.Count == 0) throw Fault(field, "is empty");
            return ids;
        }

        /// <summary>One positive number of coins per coin pack, in the packs' order.</summary>
        public IReadOnlyList<int> Coins(string field, int count)
        {
            JsonElement list = Field(field, JsonValueKind.Array);
            var coins = new List<int>();
            foreach (JsonElement item in list.EnumerateArray())
            {
                string at = $"{field}[{coins.Count}]";
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int n) || n <= 0) throw Fault(at, "must be a positive whole number of coins");
                coins.Add(n);
            }
            if (coins.Count != count) throw Fault(field, $"holds {coins.Count} amounts for {count} coin packs");
            return coins;
        }

        /// <summary>The optional titles and prices the desktop's simulated store shows: a list of { id, title, price }.</summary>
        public IReadOnlyList<ListedProduct> Listing(string field)
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(field, out _)) return [];
            JsonElement list = Field(field, JsonValueKind.Array);
            var listed = new List<ListedProduct>();
            foreach (JsonElement item in list.EnumerateArray())
            {
                var entry = new Reader(file, $"{Where(field)}[{listed.Count}]", item);
                JsonElement price = entry.Field("price", JsonValueKind.Number);
                if (!price.TryGetDecimal(out decimal value) || value < 0) throw entry.Fault("price", "must be a price of 0 or more");
                listed.Add(new ListedProduct(entry.Id("id"), entry.Text("title", entry.Field("title", JsonValueKind.String)), value));
            }
            return listed;
        }

        public string Link(string field)
        {
            string link = Text(field, Field(field, JsonValueKind.String));
            if (!LinkOpener.TryResolve(link, out _, out string reason)) throw Fault(field, reason);
            return link;
        }

        /// <summary>A link that may be left out (null then).</summary>
        public string? OptionalLink(string field) =>
            element.ValueKind == JsonValueKind.Object && element.TryGetProperty(field, out _) ? Link(field) : null;

        public string Folder(string field, string baseDirectory) =>
            ResolveFolder(Text(field, Field(field, JsonValueKind.String)), baseDirectory, $"{file}: {Where(field)}");

        public GameCategory Category(string field)
        {
            string text = Text(field, Field(field, JsonValueKind.String));
            if (!Enum.TryParse(text, ignoreCase: false, out GameCategory category) || !Enum.IsDefined(category) || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw Fault(field, $"'{text}' is not one of {string.Join(", ", Enum.GetNames<GameCategory>())}");
            return category;
        }

        public IReadOnlyList<NotificationText> Notifications(string field)
        {
            JsonElement list = Field(field, JsonValueKind.Array);
            var texts = new List<NotificationText>();
            int i = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                var one = new Reader(file, $"{Where(field)}[{i}]", item);
                if (item.ValueKind != JsonValueKind.Object) throw new DeploymentSettingsException($"{file}: {Where(field)}[{i}]: must be an object");
                string title = one.Text("title", one.Field("title", JsonValueKind.String));
                string text = one.Text("text", one.Field("text", JsonValueKind.String));
                texts.Add(new NotificationText(title, text));
                i++;
            }
            if (texts.Count == 0) throw Fault(field, "is empty");
            return texts;
        }
    }
}

/// <summary>The three ad networks' identifiers.</summary>
public sealed record AdIdentifiers(
    string IronSourceAppKey,
    string AdmobAppId, string AdmobInterstitial, string AdmobRewarded,
    string VendorGameId, string VendorInterstitialPlacement, string VendorRewardedPlacement);

/// <summary>The in-app products' identifiers.</summary>
public sealed record ProductIdentifiers(
    string NoAds, string UnlockAllLevels, string UnlockAllLevelsDiscount,
    string UnlockAllUpgrades, string UnlockAllUpgradesDiscount, IReadOnlyList<string> CoinPacks)
{
    /// <summary>The coins each coin pack adds, in the packs' order.</summary>
    public IReadOnlyList<int> CoinPackCoins { get; init; } = [];

    /// <summary>What the desktop's simulated store shows for each product (title and price); empty when not given.</summary>
    public IReadOnlyList<ListedProduct> Listing { get; init; } = [];

    /// <summary>The one-time products in the order the purchase controller registers them: remove ads first, then bows, then levels.</summary>
    public string[] NonConsumables => [NoAds, UnlockAllUpgrades, UnlockAllUpgradesDiscount, UnlockAllLevels, UnlockAllLevelsDiscount];
}

/// <summary>A product's title and price in the simulated store.</summary>
public sealed record ListedProduct(string Id, string Title, decimal Price);

/// <summary>The leaderboard and the achievements, in achievement order.</summary>
public sealed record GameServiceIdentifiers(string Leaderboard, IReadOnlyList<string> Achievements);

/// <summary>Pages the framework opens in the browser; a network's own page left out is the common social page.</summary>
public sealed record SocialLinks(string SocialPage, string PrivacyPolicy, string TermsOfUse, string StorePage)
{
    public string? Facebook { get; init; }
    public string? Youtube { get; init; }
    public string? Twitter { get; init; }
    public string? Instagram { get; init; }
}

/// <summary>One reminder notification's title and text.</summary>
public sealed record NotificationText(string Title, string Text);
