using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// The more-games page and the exit page. Both are pages of ours in the game's window, standing where a
/// web view of the remote pages would: each shows the more-games pictures, a tap on one opens that game's
/// store page, and the exit page also offers to quit. The page links read from the configuration say which
/// pages exist; the activity's calls back (open a store page, quit, view closed) are the operations below.
/// </summary>
public partial class WebViewController
{
    private const string StorePrefix = "market://details?id=";

    /// <summary>The more-games view is showing (as far as this side knows).</summary>
    public bool showWebView;

    /// <summary>The exit view is showing (as far as this side knows).</summary>
    public bool showExitView;

    /// <summary>The more-games page: its object and its picture tiles.</summary>
    public SceneObject? MoreGamesView;
    public List<UiImage> MoreGamesTiles = new();

    /// <summary>The exit page: its object and its picture tiles.</summary>
    public SceneObject? ExitView;
    public List<UiImage> ExitTiles = new();

    private string _exitPage = "";
    private string _moreGamesPage = "";

    /// <summary>Which page a tile tap came from is irrelevant: both show the same list.</summary>
    public bool IsPageShowing => (MoreGamesView?.ActiveInHierarchy ?? false) || (ExitView?.ActiveInHierarchy ?? false);

    /// <summary>The exit page can be shown: the configuration gave its link and at least one picture is in place.</summary>
    public bool HasExitPage => _exitPage.Length > 0 && ExitView != null && EntryOfTile(0) >= 0;

    /// <summary>Readies both pages from the configuration's links; the argument is not used.</summary>
    public static void LoadDummyUrls(string? url)
    {
        WebViewController? web = instance;
        AdManager? ad = AdManager.instance;
        if (web == null || ad == null) return;
        web.LoadDummyExitView(ad.ExitLink ?? "");
        web.LoadDummyMoreGamesView(ad.MgLink ?? "");
    }

    public void ShowMoreGames()
    {
        showWebView = true;
        ShowMoreGamesPage(AdManager.instance?.MgLink ?? "", World.Application.Identifier);
    }

    /// <summary>Back handling for the views.</summary>
    public void BackPressedAction()
    {
        if (showWebView)
        {
            hideWebView();
            showWebView = false;
        }
        else if (showExitView)
        {
            hideWebView();
            showExitView = false;
        }
        else
        {
            ShowExitPage(AdManager.instance?.ExitLink ?? "", World.Application.Identifier);
        }
    }

    /// <summary>The page asks for the store page of the game whose package name it passes.</summary>
    public void OpenLink(string link)
    {
        Log.Info("---------- OpenLink " + link);
        World.Application.OpenUrl(StorePrefix + link);
    }

    public void ExitApp()
    {
        Log.Info("----------ExitApp---");
        World.Application.Quit();
    }

    /// <summary>The page was closed on its own side.</summary>
    public void vendorhideWebView()
    {
        Log.Info("---------- vendorhideWebView");
        showWebView = false;
        showExitView = false;
    }

    // ---- the pages' side ----

    private void LoadDummyExitView(string link) => _exitPage = link;

    private void LoadDummyMoreGamesView(string link) => _moreGamesPage = link;

    private void ShowMoreGamesPage(string link, string identifier)
    {
        if (string.IsNullOrEmpty(link) || link != _moreGamesPage || MoreGamesView == null)
        {
            Log.Warning($"---------- more-games page not available for {identifier}");
            return;
        }
        Fill(MoreGamesTiles);
        MoreGamesView.SetActive(true);
    }

    private void ShowExitPage(string link, string identifier)
    {
        if (string.IsNullOrEmpty(link) || link != _exitPage || ExitView == null)
        {
            Log.Warning($"---------- exit page not available for {identifier}");
            return;
        }
        Fill(ExitTiles);
        ExitView.SetActive(true);
    }

    private void hideWebView()
    {
        MoreGamesView?.SetActive(false);
        ExitView?.SetActive(false);
    }

    /// <summary>The back key or the close control on a page: the page closes and says so.</summary>
    public void PageBack()
    {
        hideWebView();
        vendorhideWebView();
    }

    /// <summary>The quit control of the exit page.</summary>
    public void PageQuit()
    {
        hideWebView();
        ExitApp();
    }

    /// <summary>A tap on a page's tile <paramref name="index"/>: a store link goes through <see cref="OpenLink"/>, any other link straight out.</summary>
    public void PageTileClick(int index)
    {
        AdManager? ad = AdManager.instance;
        int entry = EntryOfTile(index);
        if (ad == null || entry < 0 || entry >= ad.MgLinkToList.Count)
        {
            Log.Warning($"---------- page tile {index + 1} has no link");
            return;
        }
        string target = ad.MgLinkToList[entry];
        if (target.StartsWith(StorePrefix, StringComparison.Ordinal)) OpenLink(target[StorePrefix.Length..]);
        else World.Application.OpenUrl(target);
    }

    /// <summary>The tiles show the entries that have a picture, in list order; tiles beyond them are hidden.</summary>
    private void Fill(List<UiImage> tiles)
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            int entry = EntryOfTile(i);
            Picture? picture = entry >= 0 ? AdManager.instance!.MgImgList[entry] : null;
            tiles[i].Picture = picture;
            tiles[i].Object.SetActive(picture != null);
        }
    }

    private static int EntryOfTile(int tile)
    {
        AdManager? ad = AdManager.instance;
        if (ad == null || tile < 0) return -1;
        int seen = 0;
        for (int i = 0; i < ad.MgImgList.Count; i++)
        {
            if (ad.MgImgList[i] == null) continue;
            if (seen++ == tile) return i;
        }
        return -1;
    }
}
