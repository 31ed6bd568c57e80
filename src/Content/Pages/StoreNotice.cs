using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// A line on the bow store that says why a tap changed nothing: too few coins for an unlock, or a card whose bow is
/// not owned yet. It shows for <see cref="ShowSeconds"/> and then hides; a new message restarts the time.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const float ShowSeconds = 2.5f;

    public UiText? label;

    /// <summary>The price of one unlock, named in the messages.</summary>
    public int unlockCost;

    /// <summary>The message shown now, or null while the notice is hidden.</summary>
    public string? Shown => Object.ActiveSelf ? label?.Text : null;

    public static string NotEnoughCoins(int cost, int balance) => $"Not enough coins: an unlock costs {cost}, you have {balance}";

    public const string LockedStoreBow = "Locked: UNLOCK RANDOM opens the next bow";

    public const string LockedGiftBow = "A gift bow: win it on the gift page every fifth level";

    /// <summary>Run before the unlock button's own action, while the balance is still the one the player tapped with.</summary>
    public void ExplainUnlock()
    {
        int balance = GameData.GetTotalMoney();
        if (balance < unlockCost) Show(NotEnoughCoins(unlockCost, balance));
    }

    /// <summary>Run after a card's own action: a card whose bow is still not owned says why.</summary>
    public void ExplainCard(LoadCurrentBow card)
    {
        if (card.IsOwned) return;
        int balance = GameData.GetTotalMoney();
        if (card.bowNum > BowStorePage.LastStoreBow) Show(LockedGiftBow);
        else if (balance < unlockCost) Show(NotEnoughCoins(unlockCost, balance));
        else Show(LockedStoreBow);
    }

    private void Show(string text)
    {
        if (label != null) label.Text = text;
        Object.SetActive(true);
        // The object was just switched on, so the delayed call belongs to a live behaviour.
        CancelInvoke(Hide);
        Invoke(Hide, ShowSeconds);
    }

    private void Hide() => Object.SetActive(false);
}
