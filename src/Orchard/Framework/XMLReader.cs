using System.Collections;
using System.Xml.Linq;
using Orchard.Engine;
using Orchard.Engine.Net;

namespace Orchard.Framework;

/// <summary>
/// Fetches the remote configuration once per launch, the common file and this game's menu-ad file, and
/// copies it into the ad manager's fields; then fetches the pictures they point to: the menu cross-promotion
/// picture and the more-games pictures, one after another. Nothing of it is saved: every launch starts from
/// the ad manager's defaults.
/// </summary>
/// <remarks>
/// Everything runs on the main thread; the requests run in the background and each sequence resumes when
/// its answer is complete, so the two files and the menu picture are handled in whichever order they arrive.
/// Whatever the files hold, reading them never throws: a refused document, a missing element or a bad number
/// is logged, the values read before it stay and the rest keep their previous values.
/// </remarks>
public partial class XMLReader : Behaviour
{
    /// <summary>The <c>GameData</c> root of the common file, or null.</summary>
    public XElement? MainNode;

    /// <summary>The <c>games</c> root of the menu-ad file, or null.</summary>
    public XElement? MainMenuAdNode;

    /// <summary>The <c>moregames</c> element of the common file, or null.</summary>
    public XElement? MoreGamesNode;

    /// <summary>The more-games entry after the one being fetched.</summary>
    public int NextMGIndex;

    /// <summary>Bounds of each configuration file's request.</summary>
    public WebRequestLimits TextLimits = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        TotalTimeout = TimeSpan.FromSeconds(10),
        MaxResponseBytes = MaxDocumentBytes,
    };

    /// <summary>Bounds of each picture's request.</summary>
    public WebRequestLimits PictureLimits = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        TotalTimeout = TimeSpan.FromSeconds(15),
        MaxResponseBytes = 4 * 1024 * 1024,
        MaxPictureDimension = 2048,
    };

    protected override void OnStart()
    {
        StartSequence(LoadAllCommonXML());
        StartSequence(LoadMenuAdXML());
    }

    /// <summary>Fetches and parses the common file, then reads it.</summary>
    public IEnumerator LoadAllCommonXML()
    {
        AdManager? ad = AdManager.instance;
        if (ad == null)
        {
            Log.Error("---------- XML Reader: no ad manager, nothing is read");
            yield break;
        }
        yield return FetchDocument(ad.AllCommonUrl, "------------------------XML Reader Start", root =>
        {
            MainNode = root?.Name == "GameData" ? root : null;
            ReadAllCommonXmlData();
        });
    }

    /// <summary>Fetches and parses this game's menu-ad file, then reads it.</summary>
    public IEnumerator LoadMenuAdXML()
    {
        AdManager? ad = AdManager.instance;
        if (ad == null) yield break;
        yield return FetchDocument(ad.MenuAdUrl, "------------------------MenuAdXML Reader Start", root =>
        {
            MainMenuAdNode = root?.Name == "games" ? root : null;
            ReadMenuAdXmlData();
        });
    }

    /// <summary>
    /// Fetches one configuration file when its address can be reached and hands its parsed root (null when it is not
    /// a document) to <paramref name="parsed"/>; a failed fetch reads nothing. Runs inside the caller's sequence.
    /// </summary>
    private IEnumerator FetchDocument(string url, string startLine, Action<XElement?> parsed)
    {
        if (!CanReach(url))
        {
            Log.Warning("No Internet Connection to get XML data");
            yield break;
        }
        Log.Error(startLine);
        WebRequest request = Fetch(url, TextLimits, picture: false);
        yield return request;
        if (request.Error != null)
        {
            Log.Error("---------- error DoSomething");
            yield break;
        }
        XElement? root = ParseDocument(request.Text);
        Log.Error("------------------------ loaded");
        parsed(root);
    }

    /// <summary>Copies the common file into the ad manager, row after row, and starts the more-games pictures.</summary>
    public void ReadAllCommonXmlData()
    {
        Log.Error("---------- ReadingXmlData ------------");
        AdManager? ad = AdManager.instance;
        if (MainNode == null || ad == null) return;
        try
        {
            var rows = new Rows(this, MainNode);
            rows.Element("PopUpLvls");
            rows.List("RateInLvls", ad.RatingPopInLevels, LevelRange);
            rows.List("ShareInLvls", ad.SharingPopInLevels, LevelRange);
            rows.Element("Coins");
            ad.RateCoins = rows.Int("RateCoins", CoinRange);
            ad.ShareCoins = rows.Int("ShareCoins", CoinRange);
            rows.Element("DiscountPop");
            rows.List("Menu", ad.DiscountPopInMenu, null);
            rows.Array("UPLS", ad.UnlockPopIn_UP_LS);
            rows.Element("AdType");
            rows.List("RotationType", ad.RotationAdsList, null);
            rows.List("RotationRewardType", ad.RotationVideoAdsList, null);
            ad.SetInitialAdIndex();
            rows.Element("Desc");
            ad.RateDesc = rows.Text("RateDesc");
            ad.ShareDesc = rows.Text("ShareDesc");
            rows.Element("Addelay");
            ad.LcAdDelay = rows.Decimal("lcaddelay", DelayRange);
            ad.LfAdDelay = rows.Decimal("lfaddelay", DelayRange);
            ad.PreLfAdDelay = rows.Decimal("prelfdelay", DelayRange);
            ad.LsAdDelay = rows.Decimal("upldelay", DelayRange);
            ad.UpgradeAdDelay = ad.LsAdDelay;
            ad.AdDelay = rows.Int("Addelay", AdGapRange);
            ad.LastAdShownTime = -ad.AdDelay;
            rows.Element("shareLink");
            ad.ShareUrl = rows.Text("urlFB");
            rows.Element("AdIn");
            rows.Array("pages", ad.AdInPages);
            Log.Info($"---------- read: rotation {string.Join('_', ad.RotationAdsList)}, video rotation {string.Join('_', ad.RotationVideoAdsList)}, {ad.AdDelay} s between interstitials, pages {string.Join('_', ad.AdInPages)}");
        }
        catch (StopReading stop)
        {
            Log.Error($"---------- ReadingXmlData stopped: {stop.Message}");
            return;
        }

        XElement? moreGames = MainNode.Element("moregames");
        if (moreGames == null) return;
        MoreGamesNode = moreGames;
        ad.MgImgLinkList.Clear();
        for (int k = 1; k <= MaxMoreGames; k++)
        {
            if (moreGames.Attribute(MoreGamesName("mgImgLink", k)) is { } link) ad.MgImgLinkList.Add(link.Value);
        }
        int n = ad.MgImgLinkList.Count;
        ad.MgLinkToList.Clear();
        for (int k = 1; k <= n; k++)
        {
            if (moreGames.Attribute(MoreGamesName("mgLinkto", k)) is { } target) ad.MgLinkToList.Add(target.Value);
        }
        ad.MgImgList.Clear();
        for (int i = 0; i < n; i++) ad.MgImgList.Add(null);
        Log.Info($"---------- more games: {n} pictures, {ad.MgLinkToList.Count} links");
        if (n == 0) return;
        StartSequence(DownloadImg(ad.MgImgLinkList[0], 0));
    }

    /// <summary>Copies this game's menu-ad settings (or the common ones) into the ad manager and starts the menu picture.</summary>
    public void ReadMenuAdXmlData()
    {
        AdManager? ad = AdManager.instance;
        if (MainMenuAdNode == null || ad == null) return;
        XElement? game = ChildNamed(MainMenuAdNode, World.Application.Identifier);
        if (game != null)
        {
            Log.Info("---------- found");
        }
        else
        {
            Log.Info("not found");
            game = MainMenuAdNode.Element("common");
        }
        if (game == null)
        {
            Log.Error("---------- MenuAdXML: neither this game's element nor common");
            return;
        }
        try
        {
            var rows = new Rows(this, game);
            ad.MenuAdImgLink = rows.Text("mimg");
            ad.MenuAdLinkTo = rows.Text("linkto");
            ad.MgLink = rows.Text("MgLink");
            ad.ExitLink = rows.Text("exitLink");
            WebViewController.LoadDummyUrls(ad.ExitLink);
        }
        catch (StopReading stop)
        {
            Log.Error($"---------- MenuAdXML reading stopped: {stop.Message}");
            return;
        }
        if (!string.IsNullOrEmpty(ad.MenuAdImgLink)) StartSequence(LoadMenuAd());
    }

    /// <summary>Fetches the menu picture; once it is in place the menu may open at once.</summary>
    public IEnumerator LoadMenuAd()
    {
        AdManager? ad = AdManager.instance;
        if (ad == null) yield break;
        string? url = PictureAddress(ad.MenuAdImgLink, out string refusal);
        if (url == null)
        {
            Log.Error("menuAd not loaded=" + refusal);
            yield break;
        }
        WebRequest request = Fetch(url, PictureLimits, picture: true);
        yield return request;
        if (!string.IsNullOrEmpty(request.Error) || request.Picture == null)
        {
            Log.Error("menuAd not loaded=" + (request.Error ?? "no picture"));
            yield break;
        }
        Log.Error("---------- OpenMenuScene from XML Reader is Menuloaded=" + ad.IsMenuLoaded);
        ad.menuAdImg = Releasable(request);
        MenuAdPage.instance?.SetMenuAdTexture();
        bool giftShowing = WelcomeGiftPage.instance != null && WelcomeGiftPage.instance.Object.ActiveInHierarchy;
        if (!giftShowing && World.Settings.GetString("IsGotWelcomeGift", "false") == "true")
            ad.StartSequence(ad.OpenMenuScene(0f, true));
    }

    /// <summary>Fetches (or takes from an earlier entry with the same link) the picture of more-games entry <paramref name="Index"/>, then the next.</summary>
    public IEnumerator DownloadImg(string url, int Index)
    {
        AdManager? ad = AdManager.instance;
        if (ad == null || Index < 0 || Index >= ad.MgImgList.Count) yield break;
        int j = IsFoundMGLink(Index);
        NextMGIndex = Index + 1;
        if (j != -1)
        {
            ad.MgImgList[Index] = ad.MgImgList[j];
        }
        else
        {
            string? address = PictureAddress(url, out string refusal);
            if (address == null)
            {
                Log.Warning($"---------- more-games picture {Index + 1} not loaded: {refusal}");
            }
            else
            {
                WebRequest request = Fetch(address, PictureLimits, picture: true);
                yield return request;
                // A failed download leaves its slot empty; an empty slot is never shown.
                if (request.Picture != null) ad.MgImgList[Index] = Releasable(request);
                else Log.Warning($"---------- more-games picture {Index + 1} not loaded: {request.Error ?? "no picture"}");
            }
        }
        if (NextMGIndex < ad.MgLinkToList.Count && NextMGIndex < ad.MgImgLinkList.Count)
            StartSequence(DownloadImg(ad.MgImgLinkList[NextMGIndex], NextMGIndex));
        int n = ad.MgImgLinkList.Count;
        if (Index == n - 1 && LCMoreGames.instance is { IsCreatedMGList: false } list) list.CreateMGList(n);
    }

    /// <summary>Another entry with the same picture link whose picture is in place, or −1.</summary>
    public int IsFoundMGLink(int Index)
    {
        AdManager? ad = AdManager.instance;
        if (ad == null || Index < 0 || Index >= ad.MgImgLinkList.Count) return -1;
        for (int i = 0; i < ad.MgImgLinkList.Count; i++)
        {
            if (i == Index) continue;
            if (ad.MgImgLinkList[i] == ad.MgImgLinkList[Index] && i < ad.MgImgList.Count && ad.MgImgList[i] != null) return i;
        }
        return -1;
    }

    /// <summary>
    /// A local configuration folder needs no network, so only the offline switch keeps it from being read;
    /// a remote one needs a connection.
    /// </summary>
    private bool CanReach(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return !World.Application.Network.IsForcedOffline;
        return AdManager.instance?.isWifi_OR_Data_Availble() ?? false;
    }

    /// <summary>
    /// The request's picture, holding the small file it came from instead of its pixels: the pictures stay for the
    /// whole run but are seldom on screen, so each is decoded again (the same pixels) when it is next drawn and lets
    /// them go once they are on the GPU. Decoding the menu picture takes about 4 ms, a more-games tile well under one.
    /// </summary>
    private Picture Releasable(WebRequest request)
    {
        Picture picture = request.Picture!;
        byte[] file = request.Bytes!;
        int max = PictureLimits.MaxPictureDimension;
        picture.MakePixelsWith(() => PictureDecoder.Decode(file, max).Rgba);
        picture.DropPixels();
        return picture;
    }

    /// <summary>Starts a request under the reader's own limits.</summary>
    private WebRequest Fetch(string url, WebRequestLimits limits, bool picture)
    {
        NetworkService service = NetworkService.Of(World);
        WebRequestLimits before = service.Limits;
        service.Limits = limits;
        try
        {
            return picture ? WebRequest.GetPicture(World, url) : WebRequest.GetText(World, url);
        }
        finally
        {
            service.Limits = before;
        }
    }
}
