using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Game;

namespace Orchard.Progress;

/// <summary>
/// The level picker, opened from the main menu: one button per level, the levels reached so far (up to the saved
/// progress) playable again, the rest locked unless every level was bought. It reports itself to the ad manager on
/// each opening, and follows purchases while it is open (buying every level opens them at once).
/// </summary>
public class LevelSelection : Behaviour
{
    public const int LevelCount = 44;

    public static LevelSelection? _instance;

    /// <summary>Button i plays level i + 1.</summary>
    public UiButton[] levelButtons = [];

    /// <summary>The lock picture of each button, indexed like <see cref="levelButtons"/>.</summary>
    public SceneObject?[] lockImgs = [];

    protected override void OnCreate() => _instance = this;

    protected override void OnActivate()
    {
        Refresh();
        InAppController.InAppSuccessCallBack += Refresh;
        AdManager.instance?.RunActions(PageType.LvlSelection, 1, 0);
    }

    protected override void OnDeactivate() => InAppController.InAppSuccessCallBack -= Refresh;

    protected override void OnDestroyed() => InAppController.InAppSuccessCallBack -= Refresh;

    /// <summary>Level <paramref name="level"/> may be started: reached already, or every level is owned.</summary>
    public static bool IsPlayable(int level) =>
        level >= 1 && level <= LevelCount && (level <= Math.Max(1, PlayedLevel.Saved) || AdManager.LevelsUnlocked == 1);

    public void Refresh()
    {
        if (IsDestroyed) return;
        for (int i = 0; i < levelButtons.Length; i++)
        {
            bool open = IsPlayable(i + 1);
            levelButtons[i].Interactable = open;
            if (i < lockImgs.Length) lockImgs[i]?.SetActive(!open);
        }
    }

    /// <summary>Plays <paramref name="level"/> when it may be played; the saved progress stays as it is.</summary>
    public void Choose(int level)
    {
        if (!IsPlayable(level))
        {
            Log.Info("Level " + level + " is locked");
            return;
        }
        Log.Info("Level " + level + " chosen");
        PlayedLevel.Chosen = level;
        Object.SetActive(false);
        GameManager._instance?.StartGame();
    }

    public void Close() => Object.SetActive(false);
}
