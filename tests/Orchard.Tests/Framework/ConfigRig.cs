using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Net;
using Orchard.Engine.Tests.Net;
using Orchard.Engine.UI;
using Orchard.Framework;

namespace Orchard.Tests.Framework;

/// <summary>
/// A start scene with the framework's configuration objects (ad manager, reader, pages) on one object that
/// survives loads, and an empty menu scene at build index 1. The files come from a loopback server.
/// </summary>
internal sealed class ConfigRig : IDisposable
{
    public const string App = "com.orchard.archer";

    public static readonly WebRequestLimits QuickText = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(0.5),
        TotalTimeout = TimeSpan.FromSeconds(1),
        MaxResponseBytes = XMLReader.MaxDocumentBytes,
    };

    public ConfigRig(string folder, NetworkMode network = NetworkMode.Online, Action<AdManager>? configure = null, ISettingsStoreFactory? settings = null, bool reader = true, WebRequestLimits? textLimits = null)
    {
        GameStatics.Reset();
        Host = settings == null ? new HeadlessHost() : new HeadlessHost(settings: settings.Create());
        World world = Host.World;
        world.Application.Network.Mode = network;
        world.Application.Identifier = App;
        world.Application.LinkOpener = Links;
        // A later launch: the welcome gift was given, so the start-up goes straight on to the menu.
        world.Settings.SetString("IsGotWelcomeGift", "true");
        world.Scenes.Register("Start", scene =>
        {
            SceneObject fw = scene.CreateObject("Framework");
            world.KeepAcrossLoads(fw);
            Web = BuildWeb(fw);
            List = BuildList(fw);
            Page = BuildMenuPage(fw);
            Exit = BuildExit(fw);
            // The category picks the menu-ad file in the common file's folder.
            Ad = fw.AddComponent(new AdManager { AllCommonUrl = folder + "allcomman.xml", Game_Category = GameCategory.Casual });
            configure?.Invoke(Ad);
            if (reader)
            {
                Reader = fw.AddComponent(new XMLReader());
                if (textLimits != null) Reader.TextLimits = textLimits;
                Reader.PictureLimits = Reader.PictureLimits with { TotalTimeout = TimeSpan.FromSeconds(2) };
            }
        });
        world.Scenes.Register("Menu", scene => scene.CreateObject("MenuThings"));
        world.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.BuildIndex == 1) MenuArrivals.Add(world.Time.TimeAsDouble);
        };
        world.Scenes.Load(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public AdManager Ad { get; private set; } = null!;
    public XMLReader Reader { get; private set; } = null!;
    public LCMoreGames List { get; private set; } = null!;
    public MenuAdPage Page { get; private set; } = null!;
    public ExitPopUp Exit { get; private set; } = null!;
    public WebViewController Web { get; private set; } = null!;
    public RecordingLinks Links { get; } = new();

    /// <summary>The game times at which the menu scene was loaded.</summary>
    public List<double> MenuArrivals { get; } = new();

    public bool MenuLoaded => World.Scenes.ActiveScene.BuildIndex == 1;

    /// <summary>Steps frames (short ones, so game time stays close to real time) until the requests in flight are answered.</summary>
    public void Settle(double maxSeconds = 8)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        NetworkService net = NetworkService.Of(World);
        int quiet = 0;
        while (DateTime.UtcNow < deadline && quiet < 3)
        {
            Host.Step(1.0 / 600.0);
            quiet = net.InFlightCount == 0 ? quiet + 1 : 0;
            if (quiet == 0) Thread.Sleep(1);
        }
        Assert.Equal(0, net.InFlightCount);
    }

    public bool Logged(string fragment) => Host.LogSink.Contains(fragment);

    private static WebViewController BuildWeb(SceneObject fw)
    {
        var web = new WebViewController { MoreGamesView = fw.CreateChild("MoreGamesView"), ExitView = fw.CreateChild("ExitView") };
        for (int i = 0; i < 3; i++)
        {
            web.MoreGamesTiles.Add(web.MoreGamesView.CreateChild("Tile" + i).AddComponent<UiImage>());
            web.ExitTiles.Add(web.ExitView.CreateChild("Tile" + i).AddComponent<UiImage>());
        }
        web.MoreGamesView.SetActive(false);
        web.ExitView.SetActive(false);
        return fw.AddComponent(web);
    }

    private static LCMoreGames BuildList(SceneObject fw)
    {
        SceneObject panel = fw.CreateChild("LCMoreGames");
        var list = new LCMoreGames { Panel = panel };
        for (int i = 0; i < 4; i++)
        {
            SceneObject tile = panel.CreateChild("Tile" + i);
            tile.AddComponent<UiRect>();
            tile.AddComponent<UiImage>();
            list.MGList.Add(tile);
        }
        return fw.AddComponent(list);
    }

    private static MenuAdPage BuildMenuPage(SceneObject fw)
    {
        SceneObject page = fw.CreateChild("MenuAdPage");
        SceneObject picture = page.CreateChild("Picture");
        picture.AddComponent<UiRect>();
        SceneObject close = page.CreateChild("Close");
        close.AddComponent<UiRect>();
        return fw.AddComponent(new MenuAdPage { Page = page, MenuAdImg = picture.AddComponent<UiImage>(), CloseBtn = close });
    }

    private static ExitPopUp BuildExit(SceneObject fw)
    {
        SceneObject panel = fw.CreateChild("ExitInNoNet");
        SceneObject body = panel.CreateChild("PopUp");
        return fw.AddComponent(new ExitPopUp { ExitInNoNet = panel, PopUp = body, YesBtn = body.CreateChild("Yes"), NoBtn = body.CreateChild("No") });
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}

/// <summary>Makes a settings store for a rig, so two rigs in a row can share one (a restart).</summary>
internal interface ISettingsStoreFactory
{
    Orchard.Engine.Storage.ISettingsStore Create();
}

internal sealed class SharedStore : ISettingsStoreFactory
{
    public Orchard.Engine.Storage.MemorySettingsStore Store { get; } = new();

    public Orchard.Engine.Storage.ISettingsStore Create() => Store;
}

/// <summary>A link opener that opens nothing and remembers what it was asked.</summary>
internal sealed class RecordingLinks : Orchard.Engine.Application.ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>A configuration folder on a loopback server: the common file, the menu-ad file and pictures.</summary>
internal sealed class ConfigServer : IAsyncDisposable
{
    public LoopbackServer Server { get; } = new();

    public string Folder => Server.Url("/cfg/");

    public static byte[] Picture(byte shade = 200) => TestPictures.Png(8, 4, (x, y) => (shade, (byte)(x * 20), (byte)(y * 40), 255));

    public void Common(string xml) => Server.Serve("/cfg/allcomman.xml", xml);

    public void MenuAd(string xml) => Server.Serve("/cfg/Casual.xml", xml);

    public void Serve(string name, byte[] body) => Server.Serve("/cfg/" + name, body, "image/png");

    public int Hits(string name) => Server.Hits("/cfg/" + name);

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
