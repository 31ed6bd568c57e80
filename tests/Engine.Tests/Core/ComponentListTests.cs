/*
 * Checks the component list of a scene object through its whole life: empty, growing, and closing
 * up after removals. One view is taken at the start and kept, so later checks on it also prove
 * that it follows the object and is not a snapshot.
 */
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class ComponentListTests
{
    private sealed class Plain : Component
    {
        public int Id { get; init; }
    }

    private sealed class Marked : Behaviour
    {
    }

    [Fact]
    public void TheListGrowsInOrderIsReadLiveAndClosesUpWhenAComponentGoes()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        SceneObject obj = host.World.CreateObject("o");
        ComponentList view = obj.AllComponents;
        Assert.Empty(view);
        Assert.Null(obj.GetComponent<Plain>());
        Assert.Empty(obj.GetComponents<Plain>());
        Assert.Throws<ArgumentOutOfRangeException>(() => view[0]);

        // Past the first two places and past four, so the store grows twice.
        var added = new List<Component>();
        // The third place gets the Marked, so the Plain ids run 0, 1, 3, 4 and skip 2.
        for (int i = 0; i < 5; i++) added.Add(i == 2 ? obj.AddComponent<Marked>() : obj.AddComponent(new Plain { Id = i }));
        Assert.Equal(added, view); // taken before the adds: a live view
        Assert.Equal([0, 1, 3, 4], obj.GetComponents<Plain>().Select(p => p.Id));
        Assert.Same(added[2], obj.GetComponent<Marked>());

        host.World.Destroy(added[1]);
        host.World.Destroy(added[4]);
        // The frame step carries out the removals before the list is read again.
        host.Step();
        Assert.Equal([added[0], added[2], added[3]], obj.AllComponents.ToArray());
        Assert.Equal(3, view.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[3]);
        Assert.Equal([0, 3], obj.GetComponents<Plain>().Select(p => p.Id));

        obj.AddComponent(new Plain { Id = 5 });
        // The new component lands at index 3, the place that was out of range a moment ago.
        Assert.Equal(5, ((Plain)view[3]).Id);
    }
}
