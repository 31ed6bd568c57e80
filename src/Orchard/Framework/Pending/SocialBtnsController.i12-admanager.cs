using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class SocialBtnsController : Behaviour
{
    public static SocialBtnsController? instance;

    protected override void OnCreate() => instance = this;

    public void Open()
    {
    }

    public void Close()
    {
    }
}
