using System.Collections;
using Orchard.Engine;

namespace Orchard.Framework;

public partial class AdManager
{
    /// <summary>
    /// A timed sequence to start on the ad manager (so it outlives the page that started it): after
    /// <paramref name="waitTime"/> seconds of game time it pays <paramref name="coins"/>, with the coins-added pop-up.
    /// </summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        yield return new WaitForSeconds(waitTime);
        if (CallbacksController.instance is { } callbacks) callbacks.AddCoins(coins, TypeofDesc, RewardType.Coins);
        else Log.Warning("------ No callbacks controller: " + coins + " delayed coins not paid");
    }
}
