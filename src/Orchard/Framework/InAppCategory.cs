namespace Orchard.Framework;

/// <summary>Which product list a buy button's index points into.</summary>
public enum InAppCategory
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>Which unlock product a pop-up's buy button sells; None keeps the button's own index.</summary>
public enum InAppType
{
    None = 0,
    UnlockAllUpgradsType = 1,
    UnlockAllUpgradesDiscountType = 2,
    UnlockAllLevelsType = 3,
    UnlockAllLevelsDiscountType = 4,
}
