using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class WebViewController : Behaviour
{
    public static WebViewController? instance;

    protected override void OnCreate() => instance = this;

    public void ShowToastMsg(string msg)
    {
    }

    public void ShowMoreGames()
    {
    }
}
