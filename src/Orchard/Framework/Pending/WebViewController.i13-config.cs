using Orchard.Engine;

namespace Orchard.Framework;

/// <summary>The toast side of the web-view controller, as far as the pages here need it.</summary>
public partial class WebViewController : Behaviour
{
    public static WebViewController? instance;

    protected override void OnCreate() => instance = this;

    public void ShowToastMsg(string msg) => Log.Info($"Toast: {msg}");
}
