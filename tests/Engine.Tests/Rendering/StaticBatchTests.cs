/*
 * Checks how a render scene merges static renderers into shared batch meshes and which renderers
 * it lists. Tests place renderers through RenderFixture, then read StaticBatches, and that read is
 * what builds or rebuilds the batches, so changes only show up in the counts after it. IsBaked
 * tells whether a renderer went into a batch, and StaticBuildCount tells how often building
 * happened.
 */
using System.Numerics;
using Orchard.Engine.Rendering;

namespace Orchard.Engine.Tests.Rendering;

public class StaticBatchTests
{
    [Fact]
    public void StaticRenderersOfOneLookMergeIntoOneMesh()
    {
        using var f = new RenderFixture();
        var picture = new Picture(2, 2);
        // A and B have different meshes, colours and material objects but no picture, so they can
        // share a batch. C has a picture, D is not static and E is half transparent; each differs
        // in the one respect that keeps it out of that batch.
        MeshRenderer a = f.Renderer("A", Mesh.Box, new Material(Color.Red), new Vector3(0f, 0f, 0f), isStatic: true);
        MeshRenderer b = f.Renderer("B", Mesh.Sphere, new Material(Color.Green), new Vector3(5f, 0f, 0f), isStatic: true);
        MeshRenderer textured = f.Renderer("C", Mesh.Box, new Material(Color.White, picture), new Vector3(9f, 0f, 0f), isStatic: true);
        MeshRenderer moving = f.Renderer("D", Mesh.Box, new Material(Color.White), Vector3.Zero);
        MeshRenderer glass = f.Renderer("E", Mesh.Box, new Material(Color.White.WithAlpha(0.5f)), Vector3.Zero, isStatic: true);

        IReadOnlyList<StaticBatch> batches = f.Scene.StaticBatches;
        Assert.Equal(2, batches.Count);
        StaticBatch plain = batches.Single(x => x.Material.Picture == null);
        Assert.Equal(2, plain.RendererCount);
        // Merging keeps all vertices of both meshes; none are joined or dropped.
        Assert.Equal(Mesh.Box.VertexCount + Mesh.Sphere.VertexCount, plain.Mesh.VertexCount);
        Assert.Same(picture, batches.Single(x => x.Material.Picture != null).Material.Picture);
        Assert.True(RenderScene.IsBaked(a) && RenderScene.IsBaked(b) && RenderScene.IsBaked(textured));
        Assert.False(RenderScene.IsBaked(moving));
        Assert.False(RenderScene.IsBaked(glass));

        // The colours are baked per vertex: the box's vertices are red, the sphere's green.
        Assert.Equal(Color.Red, plain.Mesh.Colors[0]);
        // The last vertex belongs to the sphere because B was created after A and batches keep
        // that order here.
        Assert.Equal(Color.Green, plain.Mesh.Colors[plain.Mesh.VertexCount - 1]);
    }

    [Fact]
    public void BatchesAreRebuiltOnlyWhenAStaticRendererChanges()
    {
        using var f = new RenderFixture();
        MeshRenderer a = f.Renderer("A", Mesh.Box, new Material(Color.Red), Vector3.Zero, isStatic: true);
        MeshRenderer b = f.Renderer("B", Mesh.Box, new Material(Color.Red), Vector3.One, isStatic: true);
        MeshRenderer dynamic = f.Renderer("D", Mesh.Box, new Material(Color.Red), Vector3.One);
        // The first read does the initial build, so the count taken next is a baseline that later
        // rebuilds are measured from.
        _ = f.Scene.StaticBatches;
        int builds = f.Scene.StaticBuildCount;

        dynamic.Transform.Position = new Vector3(3f, 0f, 0f);
        // Running frames after the move shows that neither a dynamic renderer's change nor passing
        // time causes a rebuild.
        f.Host.StepFrames(3);
        _ = f.Scene.StaticBatches;
        Assert.Equal(builds, f.Scene.StaticBuildCount);

        // The steps build on each other, so their order matters. Both renderers count until B is
        // disabled, leaving A alone; A then goes dynamic (0), static again (1) and inactive (0).
        var changes = new (string What, Action Change, int Renderers)[]
        {
            ("moved", () => a.Transform.Position = new Vector3(0f, 2f, 0f), 2),
            ("recoloured", () => b.Material.Color = Color.Blue, 2),
            ("disabled", () => b.Enabled = false, 1),
            ("made dynamic", () => a.IsStatic = false, 0),
            ("made static again", () => a.IsStatic = true, 1),
            ("deactivated", () => a.Object.SetActive(false), 0),
        };
        foreach (var (what, change, renderers) in changes)
        {
            change();
            // This read triggers the rebuild, so it has to come before the build count is checked.
            Assert.Equal(renderers, f.Scene.StaticBatches.Sum(x => x.RendererCount));
            // The count must rise by exactly one per change; a second build for the same change
            // fails as well.
            Assert.True(f.Scene.StaticBuildCount == ++builds, $"no rebuild after the renderer was {what}");
        }
    }

    [Fact]
    public void ABatchNeverOutgrowsSixteenBitIndices()
    {
        using var f = new RenderFixture();
        // Only the vertex count matters, so all positions are left at zero. Two of these make
        // 80,000 vertices, more than the 65,536 that 16-bit indices can address, so they need a
        // batch each.
        var big = new Mesh("Big", new Vector3[40_000], [0, 1, 2]);
        f.Renderer("A", big, new Material(), Vector3.Zero, isStatic: true);
        f.Renderer("B", big, new Material(), Vector3.Zero, isStatic: true);
        var huge = new Mesh("Huge", new Vector3[70_000], [0, 1, 2]);
        MeshRenderer alone = f.Renderer("C", huge, new Material(), Vector3.Zero, isStatic: true);

        IReadOnlyList<StaticBatch> batches = f.Scene.StaticBatches;
        Assert.Equal(2, batches.Count);
        Assert.All(batches, x => Assert.True(x.Mesh.VertexCount <= RenderScene.MaxBatchVertices));
        // At 70,000 vertices this mesh is too large even for a batch of its own, so it stays
        // unbaked and the batch count remains two.
        Assert.False(RenderScene.IsBaked(alone));
    }

    [Fact]
    public void ABakedSharedModelLetsGoOfItsPartsAndItsBatchIsMadeAgainTheSame()
    {
        using var f = new RenderFixture();
        Mesh model = Mesh.Combine("Model", [new MeshPart(Mesh.Sphere, Matrix4x4.Identity, Color.Red), new MeshPart(Mesh.Box, Matrix4x4.CreateTranslation(0f, 1f, 0f), Color.Green)]).MakeReadOnly();
        f.Renderer("A", model, new Material(Color.White), Vector3.Zero, isStatic: true);
        MeshRenderer b = f.Renderer("B", model, new Material(Color.Blue), new Vector3(4f, 0f, 0f), isStatic: true);
        Mesh batch = f.Scene.StaticBatches.Single().Mesh;
        // The model was combined from parts and could otherwise drop its arrays. Building the
        // batch, which reads those arrays, made it forget its parts, so this holds only after
        // StaticBatches was read.
        Assert.False(model.CanDropData);
        var before = (batch.Positions.ToArray(), batch.Normals.ToArray(), batch.Colors.ToArray(), batch.Indices.ToArray());

        // The batch's own arrays go once uploaded, and come back the same from the model's arrays.
        batch.DropData();
        Assert.Equal(before.Item1, batch.Positions.ToArray());
        Assert.Equal(before.Item2, batch.Normals.ToArray());
        Assert.Equal(before.Item3, batch.Colors.ToArray());
        Assert.Equal(before.Item4, batch.Indices.ToArray());
        // A's copy of the model comes first, so this index is the first vertex of B's copy. It
        // lies in the red sphere part and is multiplied by B's blue material.
        Assert.Equal(Color.Red * Color.Blue, batch.Colors[model.VertexCount]);

        // A rebuild (the next level start) reads the model again.
        b.Transform.Position = new Vector3(5f, 0f, 0f);
        Mesh rebuilt = f.Scene.StaticBatches.Single().Mesh;
        Assert.NotSame(batch, rebuilt);
        Assert.Equal(before.Item4, rebuilt.Indices.ToArray());
        // B moved from x = 4 to x = 5, and batch vertices hold world positions, so its first
        // vertex shifts by one unit along X.
        Assert.Equal(before.Item1[model.VertexCount] + Vector3.UnitX, rebuilt.Positions[model.VertexCount]);
    }

    [Fact]
    public void RenderersTakePartOnlyWhileTheirObjectIsLive()
    {
        using var f = new RenderFixture();
        MeshRenderer r = f.Renderer("A", Mesh.Box, new Material(), Vector3.Zero);
        Assert.Contains(r, f.Scene.Renderers);
        r.Object.SetActive(false);
        Assert.DoesNotContain(r, f.Scene.Renderers);
        r.Object.SetActive(true);
        Assert.Contains(r, f.Scene.Renderers);
        // Destroying takes effect on the list at once, with no frame stepped in between.
        f.World.Destroy(r.Object);
        Assert.Empty(f.Scene.Renderers);
    }
}
