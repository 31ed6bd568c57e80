using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Framework;

namespace Orchard.Progress;

/// <summary>
/// The gift page after every fifth won level: offers one of ten gift bows in turn for a rewarded video.
/// The offer advances each time the page opens, claimed or not: picture c (0 … 8) grants bow c + 11,
/// picture 9 grants bow 10. Claiming or declining goes on to the next level through a scene reload.
/// </summary>
public class GiftPage : Behaviour
{
    public const int GiftCount = 10;

    /// <summary>The pictures of the gift bows in offering order.</summary>
    public SceneObject[] giftBows = [];

    protected override void OnActivate()
    {
        foreach (SceneObject picture in giftBows) picture?.SetActive(false);
        int c = GameData.GetBowCount();
        Log.Info("setbow" + c);
        if (c >= 0 && c < giftBows.Length) giftBows[c]?.SetActive(true);
        GameData.SetBowCount(c + 1 > GiftCount - 1 ? 0 : c + 1);
    }

    public void ClaimGift()
    {
        Log.Info("---- MenuWatchVideo Click");
        AdManager.instance?.ShowRewardVideoWithCallback(GiftVideoWatched);
    }

    /// <summary>The framework's answer to the gift video: a watched video grants and equips the offered bow and starts the next level.</summary>
    public void GiftVideoWatched(bool rewarded)
    {
        if (!rewarded) return;
        int bow = GameData.GetBowCount() + GiftCount;
        // The bow, its selection and the step to the next level are one save.
        using SettingsGroup save = GameData.Store.Group();
        GameData.Store.SetString(LoadCurrentBow.UnlockedKey(bow), "true");
        GameData.SetSelectedBow(bow);
        Log.Info("set Bow ");
        NextLevel();
    }

    public void LooseGift()
    {
        Object.SetActive(false);
        NextLevel();
    }

    private void NextLevel()
    {
        GameData.SetSelectedLevel(GameData.GetSelectedLevel() + 1);
        World.Scenes.ReloadActive();
    }
}
