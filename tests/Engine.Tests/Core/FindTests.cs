using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class FindTests
{
    [Fact]
    public void FindsSkipInactiveObjectsUnlessAskedAndLookInSurvivorsFirst()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        World w = host.World;
        var hidden = w.CreateObject("parent");
        var child = hidden.CreateChild("camera");
        child.Tag = "MainCamera";
        var counter = child.AddComponent<FrameCounter>();
        hidden.SetActive(false);

        Assert.Null(w.FindWithTag("MainCamera"));
        Assert.Null(w.Find("camera"));
        Assert.Null(w.FindObjectOfType<FrameCounter>());
        Assert.Same(counter, w.FindObjectOfType<FrameCounter>(includeInactive: true));

        var kept = w.CreateObject("kept");
        kept.Tag = "MainCamera";
        w.KeepAcrossLoads(kept);
        hidden.SetActive(true);
        Assert.Same(kept, w.FindWithTag("MainCamera"));
        Assert.Same(child, w.Find("camera"));

        w.Destroy(kept);
        Assert.Same(child, w.FindWithTag("MainCamera"));
    }
}
