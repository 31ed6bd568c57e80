/*
 * Checks the object tree that AppleBuilder returns, each test building one apple in its own
 * headless world. The first test moves the apple and measures the fruit against the level radius,
 * then checks which children start switched off. The second leaves the apple at the world origin
 * and compares the hidden pieces with the whole fruit. Children are looked up by name, so renaming
 * one in the builder breaks these tests.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

public class AppleTests
{
    [Fact]
    public void TheAppleHasTheLevelRadiusAndKeepsItsBurstAndTextHiddenUntilUsed()
    {
        using var w = new ModelWorld();
        SceneObject apple = AppleBuilder.Build(w.World);
        apple.Transform.Position = new Vector3(0f, 1.86f, 10f);

        var (min, max) = ModelWorld.Bounds(apple.Transform.Find("Fruit")!.Object);
        Vector3 size = max - min;
        Assert.InRange(size.X, 2f * BodyMetrics.AppleRadius - 0.004f, 2f * BodyMetrics.AppleRadius + 0.004f);
        Assert.InRange(size.Z, 2f * BodyMetrics.AppleRadius - 0.004f, 2f * BodyMetrics.AppleRadius + 0.004f);
        Assert.InRange(size.Y, 1.6f * BodyMetrics.AppleRadius, 2.4f * BodyMetrics.AppleRadius); // squat, with its stem
        // The expected and actual Y are made equal, so only X and Z are compared: the stem makes
        // the box uneven in height.
        ModelWorld.AssertNear(apple.Transform.Position, ((min + max) * 0.5f) with { Y = apple.Transform.Position.Y }, 0.005f, "fruit centre");

        Transform pieces = apple.Transform.Find("Pieces")!;
        Assert.False(pieces.Object.ActiveSelf);
        Assert.Equal(AppleBuilder.PieceCount, pieces.Children.Count(c => c.Object.Name.StartsWith("Piece", StringComparison.Ordinal)));
        Assert.Equal(AppleBuilder.DropCount, pieces.Children.Count(c => c.Object.Name.StartsWith("Drop", StringComparison.Ordinal)));
        Transform text = apple.Transform.Find("ScoreText")!;
        Assert.False(text.Object.ActiveSelf);
        Assert.NotNull(text.Object.GetComponent<BillboardText>());
        Assert.True(apple.Transform.Find("Ring")!.Object.ActiveSelf);

        // Only the fruit and its ring are drawn until the apple bursts.
        var live = RenderScene.Of(w.World).Renderers.Select(r => r.Object.Name).Order().ToArray();
        // Sorting the names keeps the result independent of the order in which the scene lists its
        // renderers.
        Assert.Equal(["Fruit", "Ring"], live);
    }

    [Fact]
    public void ThePiecesMakeUpTheWholeAppleEachCentredOnItsOwnPart()
    {
        using var w = new ModelWorld();
        SceneObject apple = AppleBuilder.Build(w.World);
        Transform pieces = apple.Transform.Find("Pieces")!;
        var (fmin, fmax) = ModelWorld.Bounds(apple.Transform.Find("Fruit")!.Object);
        var wedges = pieces.Children.Where(c => c.Object.Name.StartsWith("Piece", StringComparison.Ordinal)).ToArray();
        // The parent is switched off, so without includeInactive no vertex would be measured and
        // the box would keep its inverted starting values.
        var (pmin, pmax) = ModelWorld.Bounds(pieces.Object, includeInactive: true);
        ModelWorld.AssertNear(new Vector3(fmin.X, 0f, fmin.Z), new Vector3(pmin.X, 0f, pmin.Z), 0.01f, "pieces' low corner");
        ModelWorld.AssertNear(new Vector3(fmax.X, 0f, fmax.Z), new Vector3(pmax.X, 0f, pmax.Z), 0.01f, "pieces' high corner");
        foreach (Transform piece in wedges)
        {
            // Thrown about by its origin, a piece turns round its own centre of mass.
            Vector3 middle = ModelWorld.Centroid(piece.Object.GetComponent<MeshRenderer>()!);
            Assert.True(Vector3.Distance(middle, piece.Position) < 0.006f, $"{piece.Object.Name} turns about a point {Vector3.Distance(middle, piece.Position):0.000} m from its centre of mass");
            // The apple was not moved, so a piece's world position is also its offset from the
            // apple's centre. The lower limit catches pieces left at that centre.
            Assert.True(piece.Position.Length() is > 0.01f and < BodyMetrics.AppleRadius);
        }
        // Positions are rounded to the millimetre, and two pieces on the same spot would collapse
        // into one entry and lower the count.
        Assert.Equal(wedges.Length, wedges.Select(p => (MathF.Round(p.Position.X, 3), MathF.Round(p.Position.Z, 3))).Distinct().Count());
    }
}
