using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members a purchase's grant reads.
public partial class InAppController : Behaviour
{
    public static InAppController? instance;

    public string[] NonConsumableProducts = [];

    protected override void OnCreate() => instance = this;

    public void callIAPFirebaseEvent(int index)
    {
    }
}
