/*
 * Checks transforms: the axis and angle conventions, how local poses combine through parents, what
 * reparenting preserves, and when a transform's version changes. The pose tests build a small
 * hierarchy in a headless host, set local or world values, and compare the results with positions
 * worked out by hand or with a matrix product. Most need no step, since poses and versions are
 * read straight after a change. The version tests also depend on the order of reads and changes,
 * because a read may affect what the next change has to mark.
 */
using System.Numerics;
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Uses an absolute tolerance on the distance. A NaN in either vector fails too, since the
    /// comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void AxesFollowTheLeftHandedConvention()
    {
        // Angles are in degrees, in the order pitch, yaw, roll. Positive yaw turns forward (+Z)
        // towards +X, and positive pitch tips it towards -Y.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));   // yaw right
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));  // pitch down
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 0, 90)));   // roll
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 100, 200)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        Vector3 e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(e)) < 0.01f);
        // The angles themselves must come back, not just an equal rotation: 350 returns as 350 and
        // not as -10.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void WorldPoseComposesThroughParentsAndSurvivesReparenting()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var parent = host.World.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's scale takes (0, 0, 1) to (0, 0, 2), its yaw of 90 turns that to (2, 0, 0),
        // and its position moves it to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Detaching keeps the world pose by rewriting the local values, so the parent's scale of 2
        // moves into the child's LocalScale. Attaching again reverses this.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    [Fact]
    public void LocalToWorldScalesThenRotatesThenTranslates()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var parent = host.World.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(3, -1, 2);
        parent.Transform.LocalRotation = Rotation.Euler(30, 70, -20);
        parent.Transform.LocalScale = new Vector3(1, 2, 3);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(0.5f, 1, -2);
        child.Transform.LocalRotation = Rotation.Euler(-45, 10, 95);
        // Uneven scales combined with rotations make any mistake in the order of operations
        // visible in the matrix.
        child.Transform.LocalScale = new Vector3(4, 0.5f, 1.5f);

        static Matrix4x4 Trs(Transform t) => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
            Matrix4x4.CreateTranslation(t.LocalPosition);
        // System.Numerics uses row vectors, so the factors apply from left to right: scale,
        // rotation, translation, then the child before its parent.
        Matrix4x4 expected = Trs(child.Transform) * Trs(parent.Transform);
        Matrix4x4 actual = child.Transform.LocalToWorld;
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++) Assert.Equal(expected[row, column], actual[row, column], 4);
        }
        // TransformPoint must agree with the full matrix, scale included.
        Near(Vector3.Transform(new Vector3(1, 2, 3), expected), child.Transform.TransformPoint(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var o = host.World.CreateObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        // The target lies at offset (0, 0, 4), so forward is +Z. The second target lies at offset
        // (-4, 0, 0), which gives -X while up stays at +Y.
        o.Transform.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void VersionChangesWhenAnAncestorMoves()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var p = host.World.CreateObject("p");
        var c = p.CreateChild("c");
        int v = c.Transform.Version;
        p.Transform.Position = new Vector3(0, 1, 0);
        // A second move with no read in between must not bring the version back to the value
        // already seen.
        p.Transform.Position = new Vector3(0, 2, 0);
        Assert.NotEqual(v, c.Transform.Version);
        int v2 = c.Transform.Version;
        // Reading the version must not change it. Callers can only compare versions for equality
        // here; no order is promised.
        Assert.Equal(v2, c.Transform.Version);
    }

    [Fact]
    public void AVersionReadWithoutThePoseStillSeesEveryLaterChange()
    {
        // Reading a version builds no matrix, so the chain stays unbuilt between the reads below; every change after a
        // read must still move the version on, however far up it happens, and the pose read at the end is the last one.
        using var host = new HeadlessHost(makeCurrent: false);
        SceneObject top = host.World.CreateObject("top");
        SceneObject middle = top.CreateChild("middle");
        Transform leaf = middle.CreateChild("leaf").Transform;
        // The offset gives middle's rotation and top's scale something to act on in the final
        // position.
        middle.Transform.LocalPosition = new Vector3(0, 0, 1);
        (string Change, Action Apply)[] changes =
        [
            ("top moved", () => top.Transform.Position = new Vector3(1, 0, 0)),
            ("top moved again", () => top.Transform.Position = new Vector3(2, 0, 0)),
            ("middle turned", () => middle.Transform.LocalRotation = Rotation.Euler(0, 90, 0)),
            ("top scaled", () => top.Transform.LocalScale = new Vector3(2, 2, 2)),
            ("leaf moved", () => leaf.LocalPosition = new Vector3(0, 0, 1)),
            ("top moved a third time", () => top.Transform.Position = new Vector3(3, 0, 0)),
        ];
        // The changes add up from one round to the next, so the expected position below depends on
        // the whole list.
        foreach ((string change, Action apply) in changes)
        {
            int before = leaf.Version;
            // The second read shows that reading alone does not move the version on, so the
            // difference after apply comes from the change.
            Assert.Equal(before, leaf.Version);
            apply();
            Assert.True(leaf.Version != before, $"{change}: the leaf's version stayed at {before}");
            // A middle version read alone leaves the leaf unseen; the next change still reaches the leaf.
            _ = middle.Transform.Version;
        }
        // Top ends at (3, 0, 0) with scale 2. Middle's offset (0, 0, 1) becomes (0, 0, 2), and the
        // leaf's (0, 0, 1) is turned to (1, 0, 0) and scaled to (2, 0, 0), giving (5, 0, 2).
        Near(new Vector3(5, 0, 2), leaf.Position);
        int settled = leaf.Version;
        // The pose has just been read, so this change starts from a built chain, unlike those in
        // the loop.
        top.Transform.Position = new Vector3(4, 0, 0);
        Assert.NotEqual(settled, leaf.Version);
        Near(new Vector3(6, 0, 2), leaf.Position);
    }

    [Fact]
    public void ALeafActsAsAnEmptyParentUntilItGetsChildrenAndAfterItLosesThem()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        Transform leaf = host.World.CreateObject("leaf").Transform;
        Assert.Empty(leaf.Children);
        Assert.Equal(0, leaf.ChildCount);
        // A missing name gives null, while an index out of range throws.
        Assert.Null(leaf.Find("a"));
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));
        Assert.Null(leaf.Object.GetComponentInChildren<Behaviour>());
        leaf.Position = new Vector3(1, 2, 3); // a leaf's change walks no children

        SceneObject a = leaf.Object.CreateChild("a");
        SceneObject b = host.World.CreateObject("b");
        // Attaching keeps b at the world origin, so under a leaf at (1, 2, 3) its local position
        // becomes (-1, -2, -3). Moving the leaf to (5, 0, 0) then puts b at (4, -2, -3), while a
        // has no offset and lands on the leaf.
        b.Transform.SetParent(leaf);
        Assert.Equal(["a", "b"], leaf.Children.Select(c => c.Object.Name));
        Assert.Same(b.Transform, leaf.Find("b"));
        Assert.Same(a.Transform, leaf.GetChild(0));
        leaf.Position = new Vector3(5, 0, 0); // the children follow their new parent
        Near(new Vector3(5, 0, 0), a.Transform.Position);
        Near(new Vector3(4, -2, -3), b.Transform.Position);

        // One child leaves by detaching and the other by being destroyed; both ways must empty the
        // list.
        b.Transform.SetParent(null);
        host.World.Destroy(a);
        host.Step();
        Assert.Empty(leaf.Children);
        Assert.Equal(0, leaf.ChildCount);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var p = host.World.CreateObject("p");
        var c = p.CreateChild("c");
        // Accepting this would close a loop in the hierarchy, and a walk up the parents would
        // never reach a root.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(c.Transform));
    }
}
