using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class LevelsInAppPage : Behaviour
{
    public static LevelsInAppPage? instance;

    protected override void OnCreate() => instance = this;

    public bool IsShowDiscountPop;

    public void Open()
    {
    }
}
