namespace Orchard.Framework;

/// <summary>The members of the ad manager the ad adapter calls, until the ad manager's own branch brings them.</summary>
public partial class AdManager
{
    /// <summary>The one-shot callback of the current rewarded video.</summary>
    public RewardVideoCallback? RewardSuccessEvent;

    /// <summary>The adapter's answer at the end of a shown rewarded video: to the pending callback, which is then cleared.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        RewardVideoCallback? callback = RewardSuccessEvent;
        RewardSuccessEvent = null;
        callback?.Invoke(isRewarded);
    }
}
