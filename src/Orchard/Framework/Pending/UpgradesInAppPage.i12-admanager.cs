using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class UpgradesInAppPage : Behaviour
{
    public static UpgradesInAppPage? instance;

    protected override void OnCreate() => instance = this;

    public bool IsShowDiscountPop;

    public void Open()
    {
    }
}
