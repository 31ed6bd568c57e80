using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class RatePage : Behaviour
{
    public static RatePage? instance;

    protected override void OnCreate() => instance = this;

    public void Open()
    {
    }
}
