using Orchard.Engine;

namespace Orchard.Framework;

public partial class AdManager
{
    /// <summary>The adapter's toast when no network had a rewarded video to show.</summary>
    public const string VideoNotReadyText = "Video not ready to display";

    /// <summary>The answer to a rewarded video: true when it was watched to the reward.</summary>
    public delegate void RewardVideoCallback(bool rewarded);

    // Each show attempt gets a number; an answer belongs to the open attempt and closes it, so a video is
    // answered once and never to the callback of an earlier or a refused attempt.
    private int _videoAttempt;
    private int _answeredAttempt;
    private bool _attemptPaysCoins;

    /// <summary>Whether a rewarded-video attempt is waiting for its answer.</summary>
    public bool IsVideoAnswerPending => _answeredAttempt != _videoAttempt;

    /// <summary>
    /// Shows a rewarded video whose reward the framework pays itself by <paramref name="type"/> (coins through
    /// the callbacks controller); a callback a page left waiting is dropped, so it cannot take this answer.
    /// </summary>
    public void ShowRewardVideo(int coins, RewardType type)
    {
        VideoRewardCoins = coins;
        VideoRewardType = type;
        RewardSuccessEvent = null;
        ShowRotationVideo(paysCoins: true);
    }

    /// <summary>
    /// Shows a rewarded video on the network the rotation picks; <paramref name="SuccessCallback"/> gets its
    /// answer once, when it ends. No answer comes when no network could show one.
    /// </summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        RewardSuccessEvent = SuccessCallback;
        ShowRotationVideo(paysCoins: false);
    }

    private void ShowRotationVideo(bool paysCoins)
    {
        if (AdIndexAtVideoRAdsList < 0 || RotationVideoAdsList.Count == 0)
        {
            RewardSuccessEvent = null;
            return;
        }
        _videoAttempt++;
        _attemptPaysCoins = paysCoins;
        int code = CodeAt(RotationVideoAdsList, AdIndexAtVideoRAdsList);
        Log.Info("------ ShowRewardVideo index=" + AdIndexAtVideoRAdsList + " code=" + code);
        // The video rotation moves on before the show, so an answer given during the show call itself finds
        // the rotation already where the next attempt starts.
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
        switch (code)
        {
            case 1: Adapter.ShowIronSourceRewardVideo(); break;
            case 2: Adapter.ShowAdmobRewardBasedVideo(); break;
            case 3: Adapter.ShowVendorRewardedVideoAd(); break;
            default: CloseAttempt("------ Rewarded video slot code " + code + " shows nothing"); break;
        }
    }

    /// <summary>
    /// The adapter's report at the end of a shown rewarded video: the waiting callback gets it, or, for a video the
    /// framework pays, the callbacks controller, once. A report with nothing waiting (a second report of the same
    /// video, or one after its attempt ended with nothing shown) is dropped.
    /// </summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        Log.Info("------ VideoWatchedSuccessfully isRewarded=" + isRewarded);
        RewardVideoCallback? callback = RewardSuccessEvent;
        if (callback == null && !(IsVideoAnswerPending && _attemptPaysCoins))
        {
            Log.Warning("------ Rewarded video answer with no show attempt waiting; dropped");
            return;
        }
        _answeredAttempt = _videoAttempt;
        RewardSuccessEvent = null;
        if (callback != null)
        {
            if (callback.Target is Component { IsDestroyed: true } page)
            {
                Log.Warning("------ Rewarded video callback of a destroyed page (" + page.GetType().Name + ") dropped");
                return;
            }
            callback(isRewarded);
            return;
        }
        Log.Info("------ Rewarded video answer to the framework's reward " + VideoRewardType + " " + VideoRewardCoins);
        CallbacksController.instance?.VideoRewardCallback(isRewarded);
    }

    /// <summary>Shows a short message to the player; the "not ready" message also ends the waiting video attempt.</summary>
    public void ShowToast(string msg)
    {
        if (msg == VideoNotReadyText && IsVideoAnswerPending) CloseAttempt("------ No rewarded video could be shown; the attempt's callback is dropped");
        WebViewController.instance?.ShowToastMsg(msg);
    }

    private void CloseAttempt(string reason)
    {
        Log.Info(reason);
        _answeredAttempt = _videoAttempt;
        RewardSuccessEvent = null;
    }
}
