using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class SharePage : Behaviour
{
    public static SharePage? instance;

    protected override void OnCreate() => instance = this;

    public void Open()
    {
    }
}
