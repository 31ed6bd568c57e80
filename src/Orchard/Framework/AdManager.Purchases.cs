using Orchard.Engine;

namespace Orchard.Framework;

public partial class AdManager
{
    /// <summary>The buy buttons' way to a purchase: product <paramref name="index"/> of its list, for <paramref name="BuyBtn"/>.</summary>
    public void BuyItem(int index, bool IsNonConsumable, SceneObject? BuyBtn)
    {
        if (InAppController.instance is { } store) store.BuyProductID(index, IsNonConsumable, BuyBtn);
        else Log.Warning("------ No purchase controller: nothing to buy with");
    }
}
