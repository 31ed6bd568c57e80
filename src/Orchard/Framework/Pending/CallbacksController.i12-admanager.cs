using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class CallbacksController : Behaviour
{
    public static CallbacksController? instance;

    protected override void OnCreate() => instance = this;

    public void VideoRewardCallback(bool isRewarded)
    {
    }
}
