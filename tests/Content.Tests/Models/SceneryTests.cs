/*
 * Holds the scenery, wall, spinner and runner builders to the level vocabulary: the words they
 * take, the size of what they build, what may move and how meshes are shared. Most tests open a
 * ModelWorld, build a piece into a new object, then measure it with ModelWorld.Bounds or walk its
 * MeshRenderers; the fence test reads bare mesh parts and needs no world. Cases come from
 * VocabularyWords, which reads the vocabulary itself, from LevelBounds, a table kept here by hand,
 * or from inline data. No state passes between tests, so they can run in any order.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

public class SceneryTests
{
    /// <summary>
    /// A fence's rails lie on its posts' fronts, not half sunk into them: sunk, a rail's front face lay in the plane of
    /// each post's front face where it crosses it, and the two flickered through each other.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFencesRailsLieOnItsPostsFrontsNotInTheirPlane(int variant)
    {
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        // Positions are in each part's own space, so they go through the part's transform before
        // the boxes can be compared.
        foreach (MeshPart part in SceneryBuilder.PieceParts("fence", Vector3.One, variant: variant).Parts.Parts)
        {
            // The box starts inside out, so the first vertex sets both corners. A part without
            // vertices would keep a negative size and count as neither rail nor post.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (Vector3 v in part.Mesh.Positions)
            {
                Vector3 w = Vector3.Transform(v, part.Transform);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            boxes.Add((min, max));
        }
        // Rails and posts are told apart by size alone: wider than 2.9 m is a rail, under 0.15 m
        // wide and over 1 m tall is a post.
        var rails = boxes.Where(b => b.Max.X - b.Min.X > 2.9f).ToList();
        var posts = boxes.Where(b => b.Max.X - b.Min.X < 0.15f && b.Max.Y - b.Min.Y > 1f).ToList();
        // The counts guard the loops below: if a changed size emptied either list, the loops would
        // check nothing and pass.
        Assert.Equal(2, rails.Count);
        Assert.Equal(3, posts.Count);
        foreach (var rail in rails)
        {
            foreach (var post in posts)
            {
                // Front is compared with front and back with back, each at least 5 mm apart: a
                // rail face at -0.052 against a post face at -0.050 fails.
                Assert.True(MathF.Abs(rail.Min.Z - post.Min.Z) >= 0.005f && MathF.Abs(rail.Max.Z - post.Max.Z) >= 0.005f,
                    $"a rail's face ({rail.Min.Z:0.000}..{rail.Max.Z:0.000}) lies in a post's ({post.Min.Z:0.000}..{post.Max.Z:0.000})");
                // The front is the low Z side, so the rail's back may pass the post's front by 1
                // mm at most.
                Assert.True(rail.Max.Z <= post.Min.Z + 0.001f, "a rail is sunk into a post instead of lying on its front");
            }
        }
    }

    /// <summary>
    /// Pairs each word with the name of its set, so a word added to one of these four sets is
    /// tested without a change here. The set names must match the arms in Build.
    /// </summary>
    public static TheoryData<string, string> VocabularyWords()
    {
        var data = new TheoryData<string, string>();
        foreach (string w in LevelVocabulary.Scenery) data.Add("scenery", w);
        foreach (string w in LevelVocabulary.WallLooks) data.Add("wall", w);
        foreach (string w in LevelVocabulary.Spinners) data.Add("spinner", w);
        foreach (string w in LevelVocabulary.Runners) data.Add("runner", w);
        return data;
    }

    /// <summary>
    /// Scenery takes a scale but a wall takes its size in metres. The last arm catches every other
    /// set name, so a misspelt set would end up at RunnerInto.
    /// </summary>
    private static SceneObject Build(ModelWorld w, string set, string word) => set switch
    {
        "scenery" => SceneryBuilder.SceneryInto(w.World.CreateObject(word), word, Vector3.One),
        "wall" => SceneryBuilder.WallInto(w.World.CreateObject(word), word, new Vector3(3f, 2f, 0.4f)),
        "spinner" => SceneryBuilder.SpinnerInto(w.World.CreateObject(word), word),
        _ => SceneryBuilder.RunnerInto(w.World.CreateObject(word), word),
    };

    [Fact]
    public void TheBuildersCoverExactlyTheLevelVocabulary()
    {
        // SetEquals fails both ways: on a word no builder knows and on a kind no level can name.
        // Order does not matter.
        Assert.True(LevelVocabulary.Scenery.SetEquals(SceneryBuilder.SceneryKinds));
        Assert.True(LevelVocabulary.WallLooks.SetEquals(SceneryBuilder.WallLooks));
        Assert.True(LevelVocabulary.Spinners.SetEquals(SceneryBuilder.SpinnerKinds));
        Assert.True(LevelVocabulary.Runners.SetEquals(SceneryBuilder.RunnerKinds));
        Assert.True(LevelVocabulary.Vehicles.SetEquals(VehicleBuilder.Kinds));
        Assert.True(LevelVocabulary.Environments.SetEquals(EnvironmentBuilder.Environments));
    }

    [Theory]
    [MemberData(nameof(VocabularyWords))]
    public void EveryWordBuildsAModelThatStandsOnTheGround(string set, string word)
    {
        using var w = new ModelWorld();
        SceneObject model = Build(w, set, word);
        MeshRenderer[] drawn = model.GetComponentsInChildren<MeshRenderer>();
        // Assert.All passes on an empty array, so this has to come first.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.True(r.Mesh!.VertexCount > 0, $"{word}: {r.Object.Name} draws nothing"));
        Assert.All(drawn, r => Assert.All(r.Mesh!.Colors.ToArray(), c => Assert.True(c.A > 0.99f, $"{word}: a see-through vertex colour {c}")));
        var (min, max) = ModelWorld.Bounds(model);
        if (set == "wall")
        {
            // A wall is centred on its root, as a level places it.
            ModelWorld.AssertNear(Vector3.Zero, (min + max) * 0.5f, 0.1f, $"{word} wall's middle");
        }
        else if (set != "spinner" || word is "windmill" or "sign" or "carousel")
        {
            // The bottom may be up to 8 cm above or below the root. Spinners other than these
            // three skip the check.
            Assert.True(MathF.Abs(min.Y) < 0.08f, $"{word} starts {min.Y:0.00} m off the ground");
        }
        // Even the flattest piece must have more than 1 cm of height.
        Assert.True(max.Y > min.Y + 0.01f);
    }

    /// <summary>The footprints and heights the level layout checks use for each solid piece at scale 1.</summary>
    public static TheoryData<string, float, float, float, float> LevelBounds => new()
    {
        { "tree", 3f, 5f, 3f, 0f }, { "appleTree", 3f, 4f, 3f, 0f }, { "pine", 2.5f, 7f, 2.5f, 0f }, { "bush", 1.5f, 1.2f, 1.5f, 0f },
        { "flowers", 1.2f, 0.4f, 1.2f, 0f }, { "rock", 1.2f, 0.9f, 1.2f, 0f }, { "house", 6f, 6f, 6f, 0f }, { "shop", 6f, 4.5f, 5f, 0f },
        { "stall", 3f, 2.6f, 2f, 0f }, { "fence", 3f, 1.1f, 0.15f, 0f }, { "lamp", 0.4f, 4.5f, 0.4f, 0f }, { "bench", 1.8f, 0.9f, 0.7f, 0f },
        { "crate", 0.8f, 0.8f, 0.8f, 0f }, { "barrel", 0.7f, 1f, 0.7f, 0f }, { "haystack", 2.2f, 1.8f, 2.2f, 0f }, { "well", 1.8f, 2.4f, 1.8f, 0f },
        { "sign", 1.2f, 2.4f, 0.2f, 0f }, { "platform", 10f, 1f, 4f, 0f }, { "canopy", 10f, 0.4f, 4f, 3.2f }, { "fountain", 3f, 1.8f, 3f, 0f },
        { "tower", 4f, 14f, 4f, 0f },
    };

    [Theory]
    [MemberData(nameof(LevelBounds))]
    public void SolidSceneryFillsTheBoundsTheLevelsAreCheckedWith(string kind, float width, float height, float depth, float bottom)
    {
        using var w = new ModelWorld();
        // Every variant: roofs and shapes change, the footprint may not.
        for (int variant = 0; variant < 4; variant++)
        {
            // All four variants stand at the origin of one world; each is measured by its own
            // root, so their overlap does not matter.
            SceneObject piece = SceneryBuilder.SceneryInto(w.World.CreateObject(kind), kind, Vector3.One, variant: variant);
            var (min, max) = ModelWorld.Bounds(piece);
            Vector3 size = max - min;
            // Y holds the top above the ground, not the thickness: a canopy 0.4 m thick with its
            // bottom at 3.2 m gives 3.6.
            var bounds = new Vector3(width, height + bottom, depth);
            // Thin trim (a fence's pickets, a sign's board) may stand out a few centimetres; nothing more.
            Vector3 slack = new Vector3(0.06f) + (bounds * 0.04f);
            // Each side is checked against half the width, so a piece of the right size but off
            // its centre fails too. A tree 3 m wide has 0.18 m of slack and may reach 1.68 m
            // either way.
            Assert.True(min.X >= -(width / 2f) - slack.X && max.X <= (width / 2f) + slack.X, $"{kind} {variant} is {size.X:0.00} m wide, its bounds {width}");
            Assert.True(min.Z >= -(depth / 2f) - slack.Z && max.Z <= (depth / 2f) + slack.Z, $"{kind} {variant} is {size.Z:0.00} m deep, its bounds {depth}");
            Assert.True(max.Y <= height + bottom + slack.Y, $"{kind} {variant} is {max.Y:0.00} m tall, its bounds {height + bottom}");
            // And it is not a token in a big box: it fills most of each side.
            Assert.True(size.X >= width * 0.7f && size.Z >= depth * 0.5f && max.Y >= (height + bottom) * 0.8f, $"{kind} {variant} is only {size} in bounds {bounds}");
        }
    }

    [Theory]
    [InlineData("road", 3f, 10f)]
    [InlineData("path", 1f, 4f)]
    [InlineData("rails", 1f, 10f)]
    [InlineData("pond", 4f, 3f)]
    [InlineData("platform", 3f, 1f)]
    [InlineData("canopy", 3f, 1f)]
    public void TilingPiecesAreBuiltAtTheirScaledSizeWithTheirDetailsAtRealSpacing(string kind, float sx, float sz)
    {
        using var w = new ModelWorld();
        var scale = new Vector3(sx, 1f, sz);
        SceneObject piece = SceneryBuilder.SceneryInto(w.World.CreateObject(kind), kind, scale);
        // The scale goes into the mesh and not onto the transform, which would stretch the details
        // along with the piece.
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        var (min, max) = ModelWorld.Bounds(piece);
        Vector3 expected = SceneryBuilder.TileSize(kind) * scale;
        // A tile side of 10 m at scale 3 may measure from 29.4 to 31.5 m, which leaves room for
        // edges that stand out.
        Assert.InRange(max.Z - min.Z, expected.Z * 0.98f, expected.Z + 1.5f);
        // The width of rails is left unchecked; only their length is held to the tile size.
        if (kind != "rails") Assert.InRange(max.X - min.X, expected.X * 0.98f, expected.X + 1.5f);

        // The same piece at scale 1 keeps the same size of detail: more of them, not bigger ones.
        SceneObject unit = SceneryBuilder.SceneryInto(w.World.CreateObject(kind), kind, Vector3.One);
        // The vertex count stands for the number of details: repeating them adds vertices,
        // stretching them does not. Pond is left out of the comparison.
        int big = piece.GetComponent<MeshRenderer>()!.Mesh!.VertexCount, small = unit.GetComponent<MeshRenderer>()!.Mesh!.VertexCount;
        if (kind is "road" or "rails" or "path" or "platform" or "canopy") Assert.True(big > small, $"{kind}: {big} vertices scaled against {small}");
    }

    [Fact]
    public void SceneryIsStaticButRotorsAndRunnersMove()
    {
        using var w = new ModelWorld();
        // The batching test below relies on this: it expects all its pieces among the static
        // batches.
        foreach (string kind in SceneryBuilder.SceneryKinds)
            Assert.All(SceneryBuilder.SceneryInto(w.World.CreateObject(kind), kind, Vector3.One).GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsStatic, $"{kind} {r.Object.Name} is not static"));
        foreach (string kind in SceneryBuilder.SpinnerKinds)
        {
            SceneObject spinner = SceneryBuilder.SpinnerInto(w.World.CreateObject(kind), kind);
            // The name "Rotor" is a contract with the builder; the test of turning bounds finds
            // the part by it too.
            Transform rotor = spinner.Transform.Find("Rotor")!;
            // Without this a missing rotor would show up as a null reference on the next line.
            Assert.NotNull(rotor);
            Assert.All(rotor.Object.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.IsStatic, $"{kind}'s rotor is static"));
            // The stand's mesh sits on the root itself, so GetComponent reads it and not the
            // rotor's.
            Assert.True(spinner.GetComponent<MeshRenderer>()!.IsStatic, $"{kind}'s stand is not static");
        }
        foreach (string kind in SceneryBuilder.RunnerKinds)
        {
            SceneObject runner = SceneryBuilder.RunnerInto(w.World.CreateObject(kind), kind);
            Assert.All(runner.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.IsStatic));
            Assert.NotNull(runner.GetComponent<Animator>());
        }
    }

    /// <summary>What a spinner's turning part sweeps must stay inside the bounds the levels check with (size, bottom at the root).</summary>
    [Theory]
    [InlineData("windmill", 8f, 12f, 3f, "z")]
    [InlineData("sign", 1.6f, 3.5f, 1.6f, "y")]
    [InlineData("carousel", 7f, 4f, 7f, "y")]
    [InlineData("fan", 1.6f, 1.6f, 0.6f, "z")]
    [InlineData("weathervane", 0.8f, 1.2f, 0.8f, "y")]
    public void ASpinnerStaysInsideItsBoundsAtEveryAngle(string kind, float width, float height, float depth, string axis)
    {
        using var w = new ModelWorld();
        SceneObject spinner = SceneryBuilder.SpinnerInto(w.World.CreateObject(kind), kind);
        Transform rotor = spinner.Transform.Find("Rotor")!;
        float slack = 0.08f;
        for (int a = 0; a < 360; a += 15)
        {
            // The angle is set by hand and the world is never stepped, so the 24 poses are exactly
            // 0° to 345°. A "z" rotor turns upright like a wheel, a "y" one about the vertical.
            rotor.LocalRotation = axis == "z" ? Rotation.Euler(0f, 0f, a) : Rotation.Euler(0f, a, 0f);
            // The box takes in the stand as well as the rotor. For the windmill x must stay within
            // 4.08 m of the middle and the top under 12.08 m.
            var (min, max) = ModelWorld.Bounds(spinner);
            Assert.True(min.X >= -(width / 2f) - slack && max.X <= (width / 2f) + slack, $"{kind} at {a}°: x {min.X:0.00} … {max.X:0.00}");
            Assert.True(min.Z >= -(depth / 2f) - slack && max.Z <= (depth / 2f) + slack, $"{kind} at {a}°: z {min.Z:0.00} … {max.Z:0.00}");
            Assert.True(min.Y >= -slack && max.Y <= height + slack, $"{kind} at {a}°: y {min.Y:0.00} … {max.Y:0.00}");
        }
    }

    [Fact]
    public void CrittersAnimateTheirLegsWhileRunningAndTheJoggerRuns()
    {
        using var w = new ModelWorld();
        SceneObject dog = SceneryBuilder.RunnerInto(w.World.CreateObject("dog"), "dog");
        SceneObject jogger = SceneryBuilder.RunnerInto(w.World.CreateObject("runner"), "runner");
        Transform leg = dog.Transform.Find("Body/LegFL")!;
        // A set keeps only distinct rotations: a leg that never moved would leave one entry after
        // 12 steps.
        var seen = new HashSet<Quaternion>();
        for (int i = 0; i < 12; i++)
        {
            w.Host.Step();
            seen.Add(leg.LocalRotation);
        }
        Assert.True(seen.Count > 6, "the dog's leg does not swing");
        // The jogger shares the dog's world, so the same 12 steps have run its animator before the
        // state is read.
        Assert.Equal(PersonAnimations.Run, jogger.GetComponent<Animator>()!.CurrentStateName);
        // The trigger acts only as the host steps, so half a second is run before the leg is read
        // again.
        dog.GetComponent<Animator>()!.SetTrigger(CritterAnimations.Idle);
        w.Host.StepSeconds(0.5);
        Assert.True(Rotation.Angle(leg.LocalRotation, Quaternion.Identity) < 1f, "a standing dog keeps its legs straight");
    }

    [Theory]
    [InlineData("house", "crate")]
    [InlineData("tree", "appleTree")]
    public void PiecesAlikeShareOneMeshAndStaticSceneryMergesIntoFewBatches(string a, string b)
    {
        using var w = new ModelWorld();
        var meshes = new HashSet<Mesh>();
        for (int i = 0; i < 20; i++)
        {
            // Four pieces make a round: a and b in variant 0, then a and b in variant 1. Twenty
            // pieces give five of each.
            SceneObject piece = SceneryBuilder.SceneryInto(w.World.CreateObject("p"), i % 2 == 0 ? a : b, Vector3.One, variant: i % 4 < 2 ? 0 : 1);
            piece.Transform.Position = new Vector3(i * 8f, 0f, 0f);
            meshes.Add(piece.GetComponent<MeshRenderer>()!.Mesh!);
        }
        // Two kinds times two variants. A mesh built anew for each piece would give 20.
        Assert.Equal(4, meshes.Count);
        IReadOnlyList<StaticBatch> batches = RenderScene.Of(w.World).StaticBatches;
        // The sum shows that no piece is left out of the batches or counted twice; the limit below
        // shows that they really merge.
        Assert.Equal(20, batches.Sum(s => s.RendererCount));
        Assert.True(batches.Count <= 6, $"{batches.Count} batches for 20 pieces");
    }

    /// <summary>
    /// "Tree" differs from a real word only in its capital, so matching must be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("unknown")]
    [InlineData("Tree")]
    public void AWordOutsideTheVocabularyIsRefused(string word)
    {
        using var w = new ModelWorld();
        Assert.Throws<ArgumentException>(() => SceneryBuilder.SceneryInto(w.World.CreateObject("x"), word, Vector3.One));
        // The size is a valid one, so only the word can be the reason for the refusal.
        Assert.Throws<ArgumentException>(() => SceneryBuilder.WallInto(w.World.CreateObject("x"), word, Vector3.One));
        Assert.Throws<ArgumentException>(() => SceneryBuilder.SpinnerInto(w.World.CreateObject("x"), word));
        Assert.Throws<ArgumentException>(() => SceneryBuilder.RunnerInto(w.World.CreateObject("x"), word));
        Assert.Throws<ArgumentException>(() => VehicleBuilder.BuildInto(w.World.CreateObject("x"), word));
        Assert.Throws<ArgumentException>(() => EnvironmentBuilder.BuildInto(w.World.CreateObject("x"), word));
    }

    [Theory]
    [InlineData("brick")]
    [InlineData("stone")]
    [InlineData("wood")]
    [InlineData("hedge")]
    [InlineData("metal")]
    public void AWallFillsTheSizeItIsGiven(string look)
    {
        using var w = new ModelWorld();
        // One long and low, one thin as a post, one tall and thick, so a look cannot pass by
        // suiting a single shape.
        foreach (Vector3 size in new[] { new Vector3(9f, 0.5f, 0.4f), new Vector3(0.2f, 3.4f, 0.2f), new Vector3(2.5f, 4f, 1f) })
        {
            SceneObject wall = SceneryBuilder.WallInto(w.World.CreateObject("wall"), look, size);
            var (min, max) = ModelWorld.Bounds(wall);
            Vector3 got = max - min;
            // The slack is for the whole side, both faces together: a hedge 0.4 m deep may measure
            // 0.85 m, a brick wall 0.55 m.
            Vector3 slack = new(look == "hedge" ? 0.45f : 0.15f);
            Assert.True(got.X >= size.X * 0.97f && got.Y >= size.Y * 0.95f && got.Z >= size.Z * 0.97f, $"{look} {size} is only {got}");
            Assert.True(got.X <= size.X + slack.X && got.Y <= size.Y + slack.Y && got.Z <= size.Z + slack.Z, $"{look} {size} grew to {got}");
        }
        // A size with a zero side is refused, even for a known look.
        Assert.Throws<ArgumentException>(() => SceneryBuilder.WallInto(w.World.CreateObject("wall"), look, new Vector3(1f, 0f, 1f)));
    }
}
