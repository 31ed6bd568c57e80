using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// One tile of the more-games list on the level-complete screen, a different one at each opening: the
/// rotation goes through the tiles that have a picture and keeps its place across launches in
/// "LastShownMGIndex". A tap opens the tile's game link.
/// </summary>
public partial class LCMoreGames : Behaviour
{
    public const string LastShownKey = "LastShownMGIndex";

    public static LCMoreGames? instance;

    /// <summary>The panel that holds the tiles; hidden until the level-complete screen opens.</summary>
    public SceneObject? Panel;

    /// <summary>The tiles, each with an image taking its picture.</summary>
    public List<SceneObject> MGList = new();

    /// <summary>The tiles have received their pictures.</summary>
    public bool IsCreatedMGList;

    private int MgListCount;

    protected override void OnCreate()
    {
        instance = this;
        IsCreatedMGList = false;
        Panel?.SetActive(false);
    }

    /// <summary>Gives the tiles the downloaded pictures, entry i to tile i.</summary>
    public void CreateMGList(int count)
    {
        MgListCount = count;
        IsCreatedMGList = true;
        AdManager? ad = AdManager.instance;
        if (ad == null) return;
        for (int i = 0; i < ad.MgImgList.Count && i < MGList.Count; i++)
        {
            if (MGList[i].GetComponent<UiImage>() is { } image) image.Picture = ad.MgImgList[i];
        }
        Log.Info($"---------- more-games list made of {count} pictures for {MGList.Count} tiles");
    }

    /// <summary>Shows the panel with the next tile, when at least one picture is in place.</summary>
    public void Open()
    {
        AdManager? ad = AdManager.instance;
        if (ad == null || !ad.MgImgList.Exists(p => p != null)) return;
        Panel?.SetActive(true);
        foreach (SceneObject tile in MGList) tile.SetActive(false);
        SetMGList();
    }

    /// <summary>
    /// Shows the tile after the one shown last. A stored position outside the list, or beyond the tiles
    /// there are, starts again at the first tile; tiles whose picture did not arrive are passed over.
    /// </summary>
    public void SetMGList()
    {
        if (MGList.Count == 0) return;
        int count = Math.Min(MgListCount, MGList.Count);
        if (count <= 0) return;
        int last = World.Settings.GetInt(LastShownKey, -1);
        int next = last + 1 >= MgListCount || last + 1 < 0 || last + 1 >= MGList.Count ? 0 : last + 1;
        for (int tries = 0; tries < count; tries++)
        {
            int index = (next + tries) % count;
            if (!HasPicture(index)) continue;
            MGList[index].SetActive(true);
            World.Settings.SetInt(LastShownKey, index);
            return;
        }
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>Opens the link of tile <paramref name="index"/>; a tile without a link does nothing.</summary>
    public void MGBtnClick(int index)
    {
        AdManager? ad = AdManager.instance;
        if (ad == null || index < 0 || index >= ad.MgLinkToList.Count)
        {
            Log.Warning($"---------- more-games tile {index + 1} has no link");
            return;
        }
        Log.Info("---------- more-games link " + ad.MgLinkToList[index]);
        World.Application.OpenUrl(ad.MgLinkToList[index]);
    }

    private bool HasPicture(int index) => MGList[index].GetComponent<UiImage>()?.Picture != null;
}
