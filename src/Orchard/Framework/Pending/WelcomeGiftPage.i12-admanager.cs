using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class WelcomeGiftPage : Behaviour
{
    public static WelcomeGiftPage? instance;

    protected override void OnCreate() => instance = this;

    public void Open()
    {
    }
}
