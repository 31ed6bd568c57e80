/*
 * Checks which objects the world's lookups return and in what order. Objects kept across loads
 * come before the scene's own, parents come before their children, and inactive objects are left
 * out unless asked for. The tests build small trees, switch parts off or destroy them, and compare
 * the results.
 */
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
        // Only the parent is switched off; the child is hidden through it, so the lookups must go
        // by the state of the whole chain.
        hidden.SetActive(false);

        Assert.Null(w.FindWithTag("MainCamera"));
        Assert.Null(w.Find("camera"));
        Assert.Null(w.FindObjectOfType<FrameCounter>());
        Assert.Same(counter, w.FindObjectOfType<FrameCounter>(includeInactive: true));

        var kept = w.CreateObject("kept");
        kept.Tag = "MainCamera";
        w.KeepAcrossLoads(kept);
        hidden.SetActive(true);
        // kept was made after child and still wins, because survivors are searched first.
        Assert.Same(kept, w.FindWithTag("MainCamera"));
        Assert.Same(child, w.Find("camera"));

        w.Destroy(kept);
        // No frame is stepped after the Destroy, so the lookup has to pass over the destroyed
        // object at once.
        Assert.Same(child, w.FindWithTag("MainCamera"));
    }

    [Fact]
    public void TheWalksGoParentsFirstSurvivorsFirstAndSkipWhatIsDestroyedOnTheWay()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        World w = host.World;
        var a = w.CreateObject("a");
        var a1 = a.CreateChild("a1");
        var a2 = a.CreateChild("a2");
        var b = w.CreateObject("b");
        var kept = w.CreateObject("kept");
        w.KeepAcrossLoads(kept);
        FrameCounter ca = a.AddComponent<FrameCounter>(), ca2 = a2.AddComponent<FrameCounter>(), cb = b.AddComponent<FrameCounter>(), ck = kept.AddComponent<FrameCounter>();
        a2.SetActive(false);

        // The list starts with an entry in it to show that the call clears it before filling.
        var found = new List<FrameCounter> { cb };
        w.FindObjectsOfType(found);
        Assert.Equal([ck, ca, cb], found);
        w.FindObjectsOfType(found, includeInactive: true);
        // a2 sits under a, so its counter comes before that of the later root b.
        Assert.Equal([ck, ca, ca2, cb], found);
        Assert.Equal(found, w.FindObjectsOfType<FrameCounter>(includeInactive: true));

        var seen = new List<string>();
        foreach (SceneObject o in w.AllObjects())
        {
            seen.Add(o.Name);
            // Destroyed while the walk is under way: the rest of its subtree and the later root are not visited.
            if (o == a1)
            {
                w.Destroy(a);
                w.Destroy(b);
            }
        }
        Assert.Equal(["kept", "a", "a1"], seen);
    }
}
