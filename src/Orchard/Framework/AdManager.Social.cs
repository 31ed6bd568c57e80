using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

public partial class AdManager
{
    /// <summary>The platform class whose static calls show the share dialogs.</summary>
    public const string WebViewActivityClass = "com.zarvo.webviewhandler.WebViewActivity";

    public const string FacebookUsedKey = "FacebookUsed";
    public const string YoutubeUsedKey = "YoutubeUsed";
    public const string TwitterUsedKey = "TwitterUsed";
    public const string InstagramUsedKey = "InstagramUsed";

    /// <summary>The scene <see cref="GoToPush"/> opens.</summary>
    public const string PushScene = "PushController";

    /// <summary>Deployment settings: the makers' pages on the four networks.</summary>
    public string FacebookPageUrl = "";
    public string YoutubeChannelUrl = "";
    public string TwitterPageUrl = "";
    public string InstagramPageUrl = "";

    /// <summary>
    /// Shares <see cref="ShareUrl"/> through the platform's share dialog and pays <paramref name="rewardCoins"/> 2 s
    /// later when it is above 0.
    /// </summary>
    /// <exception cref="ActivityBridgeException">The platform class is missing or its share failed; the class handle is released first and nothing is paid.</exception>
    public void FacebookShare(int rewardCoins)
    {
        CallActivity("FBShare", ShareUrl ?? "");
        if (rewardCoins > 0) StartSequence(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
    }

    /// <summary>Opens the platform's share sheet. No reward.</summary>
    /// <exception cref="ActivityBridgeException">As <see cref="FacebookShare"/>.</exception>
    public void ShareIT() => CallActivity("shareIt", (int)RewardDescType.Sharing);

    /// <summary>Loads the scene <see cref="PushScene"/> when the build has one.</summary>
    public void GoToPush()
    {
        if (World.Scenes.Find(PushScene) == null)
        {
            Log.Error($"------ Scene '{PushScene}' is not in the build; staying here");
            return;
        }
        World.Scenes.Load(PushScene);
    }

    public void FBLike(int rewardCoins) => OpenSocialPage(FacebookPageUrl, FacebookUsedKey, rewardCoins);

    public void YoutubeSubscribe(int rewardCoins) => OpenSocialPage(YoutubeChannelUrl, YoutubeUsedKey, rewardCoins);

    public void TwitterFollow(int rewardCoins) => OpenSocialPage(TwitterPageUrl, TwitterUsedKey, rewardCoins);

    public void InstagramFollow(int rewardCoins) => OpenSocialPage(InstagramPageUrl, InstagramUsedKey, rewardCoins);

    /// <summary>Opens a network's page in the browser, marks it used and pays 2 s later; the once-only rule is the panel's.</summary>
    private void OpenSocialPage(string url, string usedKey, int rewardCoins)
    {
        Log.Info("------ Social page " + url);
        World.Application.OpenUrl(url);
        World.Settings.SetString(usedKey, "true");
        if (rewardCoins > 0) StartSequence(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
    }

    private void CallActivity(string method, object argument)
    {
        IActivityBridge bridge = World.Services.Get<IActivityBridge>() ?? throw new ActivityBridgeException("No bridge to the platform's classes on this device");
        using IActivityClass activity = bridge.Find(WebViewActivityClass);
        activity.CallStatic(method, argument);
    }
}
