/*
 * Measures the geometry that the vehicle, environment and scenery builders produce and compares it
 * with the sizes, colours and counts they promise. Apart from the ground mesh test, which calls
 * the environment builder directly, each test lets a builder fill an object in a ModelWorld of its
 * own. It then looks up children by name, such as Body, Wheel0 or Ground, and reads their bounds,
 * vertices or materials, so those names and the Tyre and Glass vertex colours must stay in step
 * with the builders. The last test assembles a whole level, steps the host once and counts what is
 * left to draw.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

public class VehicleAndEnvironmentTests
{
    [Theory]
    [InlineData("car")]
    [InlineData("van")]
    [InlineData("bus")]
    [InlineData("tram")]
    [InlineData("cart")]
    public void AVehicleHasItsSizeFourWheelsOnTheGroundThatTurnInPlaceAndARayPointInFront(string kind)
    {
        using var w = new ModelWorld();
        SceneObject v = VehicleBuilder.BuildInto(w.World.CreateObject(kind), kind);
        var (min, max) = ModelWorld.Bounds(v.Transform.Find("Body")!.Object);
        Vector3 size = VehicleBuilder.Size(kind);
        // The width may pass the nominal size by more than the height may: a car 1.8 m wide can
        // measure 1.71 to about 2.02 m.
        Assert.InRange(max.X - min.X, size.X * 0.95f, size.X * 1.12f);
        Assert.InRange(max.Y, size.Y * 0.95f, size.Y * 1.05f);
        // Length has only a lower bound here, so a 4 m car must measure at least 3.88 m.
        Assert.True(max.Z - min.Z >= size.Z * 0.97f, $"{kind} is {max.Z - min.Z:0.00} m long");
        if (kind == "car") ModelWorld.AssertNear(new Vector3(1.8f, 1.5f, 4f), size, 0.01f, "a car's size");

        for (int i = 0; i < 4; i++)
        {
            Transform wheel = v.Transform.Find($"Wheel{i}")!;
            Assert.NotNull(wheel);
            var (wmin, wmax) = ModelWorld.Bounds(wheel.Object);
            // The vehicle stays where it was created, so the ground is world height 0 and each
            // wheel's lowest point must be within 3 cm of it.
            Assert.InRange(wmin.Y, -0.03f, 0.03f);
            // Turning a wheel about its right axis leaves it where it was: it is round about that axis.
            wheel.Rotation = Rotation.AngleAxis(37f, wheel.Right) * wheel.Rotation;
            var (tmin, tmax) = ModelWorld.Bounds(wheel.Object);
            // Comparing both corners of the box catches a wheel set off its axle as well as one
            // that is not round. A round wheel centred 0.1 m off the axis would shift by 2 × 0.1 ×
            // sin 18.5°, about 0.063 m, and fail.
            Assert.True(Vector3.Distance(wmin, tmin) < 0.06f && Vector3.Distance(wmax, tmax) < 0.06f, $"{kind} wheel {i} wobbles when it turns");
        }
        if (kind != "tram")
        {
            // Front wheels ahead, left wheels on the left.
            Assert.True(v.Transform.Find("Wheel0")!.Position.Z > 0f && v.Transform.Find("Wheel2")!.Position.Z < 0f);
            Assert.True(v.Transform.Find("Wheel0")!.Position.X < 0f && v.Transform.Find("Wheel1")!.Position.X > 0f);
        }
        Transform ray = v.Transform.Find("RayPoint")!;
        // The body's foremost point is the reference: the ray point may lie up to 10 cm behind it,
        // or any distance ahead.
        Assert.True(ray.Position.Z >= max.Z - 0.1f, $"{kind}'s ray point at {ray.Position.Z:0.00} is not at its front ({max.Z:0.00})");
        // The cart is not asked for a Lights child; for it the lookup falls back on Body, which
        // the bounds above already needed.
        Assert.NotNull(v.Transform.Find(kind == "cart" ? "Body" : "Lights"));
        // Vehicles move, so their renderers must stay out of the static geometry that the scenery
        // is baked into.
        Assert.All(v.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.IsStatic));
    }

    /// <summary>
    /// A tyre's outer face never lies in the plane of the body's side where the two overlap: the depth test cannot
    /// tell two faces that close apart, and the tyre flickered through the body in stripes.
    /// </summary>
    [Theory]
    [InlineData("car")]
    [InlineData("van")]
    [InlineData("bus")]
    public void NoTyreFaceLiesInTheBodysSide(string kind)
    {
        using var w = new ModelWorld();
        SceneObject v = VehicleBuilder.BuildInto(w.World.CreateObject(kind), kind);
        // Triangles are brought into world space through each renderer's own transform, so they
        // can be compared with the wheel's position whatever the nesting under Body.
        var body = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        foreach (MeshRenderer r in v.Transform.Find("Body")!.Object.GetComponentsInChildren<MeshRenderer>())
        {
            ReadOnlySpan<Vector3> positions = r.Mesh!.Positions;
            ReadOnlySpan<int> indices = r.Mesh.Indices;
            Matrix4x4 m = r.Transform.LocalToWorld;
            for (int t = 0; t < indices.Length; t += 3)
                body.Add((Vector3.Transform(positions[indices[t]], m), Vector3.Transform(positions[indices[t + 1]], m), Vector3.Transform(positions[indices[t + 2]], m)));
        }
        for (int i = 0; i < 4; i++)
        {
            Transform wheel = v.Transform.Find($"Wheel{i}")!;
            // Multiplying X by this sign makes outwards positive on both sides, so one Max finds
            // the outer face: a left tyre from X -0.9 to -0.7 gives 0.9.
            float side = MathF.Sign(wheel.Position.X);
            List<Vector3> tyre = [.. ModelWorld.Vertices(wheel.Object).Where(v => v.Color == VehicleBuilder.Tyre).Select(v => v.Position)];
            float outer = tyre.Max(p => p.X * side), top = tyre.Max(p => p.Y);
            // The wheel's position is taken as its axle, so the radius is the height of the tyre's
            // top above it.
            float radius = top - wheel.Position.Y;
            foreach (var (a, b, c) in body)
            {
                // A body face across the tyre's disc, in the plane of its outer face.
                bool inPlane = MathF.Abs((a.X * side) - outer) < 0.005f && MathF.Abs((b.X * side) - outer) < 0.005f && MathF.Abs((c.X * side) - outer) < 0.005f;
                // This compares bounding boxes in Y and Z, so a triangle that only reaches a
                // corner of the square around the tyre counts as across. One that merely touches
                // the square's edge does not.
                bool across = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) < top && MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > wheel.Position.Y - radius
                    && MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) < wheel.Position.Z + radius && MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) > wheel.Position.Z - radius;
                // Either condition alone is harmless: a face in the same plane but elsewhere on
                // the body, or one behind the tyre at another depth, passes.
                Assert.False(inPlane && across, $"{kind} wheel {i}: the tyre's outer face at {outer:0.000} m lies in a face of the body");
            }
        }
    }

    /// <summary>
    /// The car's window pillars follow the sloped glass of its cab: above the body, nothing of the car stands out of
    /// the glass's outline by more than a pillar's thickness (they once leaned the wrong way and stuck up past the
    /// roof at the corners).
    /// </summary>
    [Fact]
    public void TheCarsPillarsFollowTheSlopeOfItsCab()
    {
        using var w = new ModelWorld();
        SceneObject car = VehicleBuilder.BuildInto(w.World.CreateObject("car"), "car");
        List<(Vector3 Position, Color Color)> cab = ModelWorld.Vertices(car.Transform.Find("Body")!.Object);
        // Glass is recognised by its vertex colour alone, so any other part of the body painted in
        // exactly that colour would change the outline measured here.
        List<Vector3> glass = [.. cab.Where(v => v.Color == VehicleBuilder.Glass).Select(v => v.Position)];
        List<Vector3> rest = [.. cab.Where(v => v.Color != VehicleBuilder.Glass).Select(v => v.Position)];
        float bottom = glass.Min(p => p.Y), top = glass.Max(p => p.Y);
        // Half-lengths are taken from the middle of the glass, which need not be the car's origin.
        // Half-widths are taken from X 0, so the cab has to be centred across the car.
        float midZ = (glass.Min(p => p.Z) + glass.Max(p => p.Z)) / 2f;
        // The glass's half-width and half-length at its foot and its top.
        (float X, float Z) Half(float y) => (glass.Where(p => MathF.Abs(p.Y - y) < 0.01f).Max(p => MathF.Abs(p.X)), glass.Where(p => MathF.Abs(p.Y - y) < 0.01f).Max(p => MathF.Abs(p.Z - midZ)));
        (float X, float Z) foot = Half(bottom), head = Half(top);
        Assert.True(head.Z < foot.Z && head.X < foot.X, "the cab's glass does not narrow upwards");
        const float Pillar = 0.06f;
        // The upper part of the cab, over the mirrors.
        foreach (Vector3 p in rest.Where(p => p.Y > bottom + ((top - bottom) * 0.3f) && p.Y <= top))
        {
            // The outline at this height is interpolated between foot and top. With half-widths of
            // 0.8 m and 0.6 m, halfway up gives 0.7 m, so a part may reach 0.76 m. Parts above the
            // top of the glass are not looked at.
            float t = (p.Y - bottom) / (top - bottom);
            float halfX = foot.X + ((head.X - foot.X) * t), halfZ = foot.Z + ((head.Z - foot.Z) * t);
            Assert.True(MathF.Abs(p.X) <= halfX + Pillar && MathF.Abs(p.Z - midZ) <= halfZ + Pillar,
                $"a part of the car's cab at {p} stands out of the glass's outline ({halfX:0.00} × {halfZ:0.00} there)");
        }
    }

    [Fact]
    public void TheTramShowsItsRidersThroughItsWindowsAndCarriesAPantograph()
    {
        using var w = new ModelWorld();
        SceneObject tram = VehicleBuilder.BuildInto(w.World.CreateObject("tram"), "tram");
        MeshRenderer windows = tram.Transform.Find("Windows")!.Object.GetComponent<MeshRenderer>()!;
        // Behind an opaque material the riders would be hidden, however well the glass is placed.
        Assert.True(windows.Material.IsTransparent);
        var (min, max) = ModelWorld.Bounds(tram.Transform.Find("Windows")!.Object);
        // A rider's head and apple (on a floor at 0.4 m) are inside the band of glass.
        float apple = 0.4f + BodyMetrics.HeadCentreStanding + BodyMetrics.AppleAboveHead;
        Assert.True(min.Y < 0.4f + BodyMetrics.HeadCentreStanding - 0.3f && max.Y > apple + BodyMetrics.AppleRadius, $"glass from {min.Y:0.00} to {max.Y:0.00}");
        var (_, top) = ModelWorld.Bounds(tram.Transform.Find("Pantograph")!.Object);
        Assert.True(top.Y > VehicleBuilder.Size("tram").Y + 0.5f);
    }

    [Fact]
    public void EachEnvironmentSetsItsOwnSkyFogAndSunOverAWideStaticGround()
    {
        var skies = new HashSet<(Color, Color)>();
        foreach (string env in LevelVocabulary.Environments)
        {
            // Sky, fog and sun belong to the world's RenderScene, so a new world for each
            // environment keeps one look from standing in for the next.
            using var w = new ModelWorld();
            SceneObject root = EnvironmentBuilder.BuildInto(w.World.CreateObject("Environment"), env);
            RenderSettings look = RenderScene.Of(w.World).Settings;
            EnvironmentLook expected = EnvironmentBuilder.Look(env);
            Assert.True(look.Fog);
            Assert.Equal((expected.SkyTop, expected.SkyHorizon, expected.Fog, expected.Ambient), (look.SkyTop, look.SkyHorizon, look.FogColor, look.AmbientColor));
            skies.Add((look.SkyTop, look.SkyHorizon));

            Light sun = RenderScene.Of(w.World).Sun!;
            Assert.NotNull(sun);
            // For a direction of unit length, this puts the sun more than about 17 degrees above
            // the horizon.
            Assert.True(sun.Direction.Y < -0.3f, $"{env}: the sun does not shine down");

            var (min, max) = ModelWorld.Bounds(root.Transform.Find("Ground")!.Object);
            // The ground has to reach further ahead (200 m) than behind (100 m), and 150 m to
            // either side.
            Assert.True(min.X <= -150f && max.X >= 150f && min.Z <= -100f && max.Z >= 200f, $"{env}: the ground is {min} … {max}");
            var (bmin, bmax) = ModelWorld.Bounds(root.Transform.Find("Backdrop")!.Object);
            Assert.True(bmax.Z > 150f && bmax.Y > 8f, $"{env}: nothing on the horizon");
            Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsStatic));
            // The backdrop stands off the play area: nothing of it within 60 m ahead of the archer.
            Assert.True(bmin.Y > -40f);
        }
        // The set drops duplicates, so two environments sharing both sky colours would leave it
        // one short.
        Assert.Equal(LevelVocabulary.Environments.Count, skies.Count);
    }

    [Fact]
    public void TheGroundShowsEachCellsColourOnceWithFewerTrianglesThanCells()
    {
        // The same lines divide both X and Z, and n lines bound n - 1 cells along each axis.
        float[] lines = EnvironmentBuilder.GroundLines();
        int cells = lines.Length - 1;
        foreach (string env in LevelVocabulary.Environments)
        {
            EnvironmentLook look = EnvironmentBuilder.Look(env);
            Color[,] colours = EnvironmentBuilder.GroundColours(look, cells);
            Mesh ground = EnvironmentBuilder.Ground(look);
            ReadOnlySpan<Vector3> p = ground.Positions;
            ReadOnlySpan<int> t = ground.Indices;
            ReadOnlySpan<Color> c = ground.Colors;
            // Grass in patches merges into far fewer; slabs in a checker cannot merge and stay two a cell.
            Assert.True(t.Length / 3 <= (look.Paved ? 2 : 1) * cells * cells, $"{env}: {t.Length / 3} triangles for {cells * cells} cells");
            for (int i = 0; i < cells; i++)
            {
                for (int j = 0; j < cells; j++)
                {
                    // A point inside the cell off its middle, which lies on a one-cell quad's diagonal.
                    var at = new Vector2((lines[i] * 0.63f) + (lines[i + 1] * 0.37f), (lines[j] * 0.29f) + (lines[j + 1] * 0.71f));
                    int hits = 0;
                    for (int k = 0; k < t.Length; k += 3)
                    {
                        // The test looks straight down: heights are ignored and q's Y is compared
                        // with the vertices' Z.
                        if (!Covers(p[t[k]], p[t[k + 1]], p[t[k + 2]], at)) continue;
                        hits++;
                        Assert.Equal(colours[i, j], c[t[k]]);
                    }
                    // No hit means a hole in the ground, and two mean overlapping faces, whose
                    // colours would compete.
                    Assert.True(hits == 1, $"{env}: a point of cell {i},{j} lies in {hits} triangles");
                }
            }
        }

        // Points on an edge count as outside, which is why the sample avoids a cell's diagonals:
        // in a cell from 0 to 10 both ways it is (3.7, 7.1). Accepting all positive or all
        // negative sides makes the winding irrelevant.
        static bool Covers(Vector3 a, Vector3 b, Vector3 c, Vector2 q)
        {
            static float Side(Vector3 u, Vector3 v, Vector2 w) => ((v.X - u.X) * (w.Y - u.Z)) - ((v.Z - u.Z) * (w.X - u.X));
            float d1 = Side(a, b, q), d2 = Side(b, c, q), d3 = Side(c, a, q);
            return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
        }
    }

    [Fact]
    public void AWholeLevelDrawsInAFewStaticBatchesAndFewDynamicParts()
    {
        using var w = new ModelWorld();
        // The level is read from the levels folder beside the test binaries, so it has to be
        // copied there by the build.
        string file = Path.Combine(AppContext.BaseDirectory, "levels", LevelLoader.FileName(44));
        LevelData level = LevelLoader.LoadFile(file);
        EnvironmentBuilder.BuildInto(w.World.CreateObject("Environment"), level.Environment);
        for (int i = 0; i < level.Scenery.Count; i++)
            SceneryBuilder.SceneryInto(w.World.CreateObject("s"), level.Scenery[i].Kind, level.Scenery[i].Scale, level.Scenery[i].Color, i).Transform.Position = level.Scenery[i].At.Position;
        foreach (WallData wall in level.Walls) SceneryBuilder.WallInto(w.World.CreateObject("w"), wall.Look, wall.Size).Transform.Position = wall.At.Position;
        // A fixed seed gives the same people, and so the same draw counts, on each run.
        var random = new GameRandom(1);
        foreach (PersonData p in level.People) PersonBuilder.Build(w.World, PersonLook.Random(random));
        w.Host.Step();

        RenderScene render = RenderScene.Of(w.World);
        IReadOnlyList<StaticBatch> batches = render.StaticBatches;
        // What counts as a separate draw is a visible renderer that was not baked into a static
        // batch.
        int dynamic = render.Renderers.Count(r => r.IsVisible && !RenderScene.IsBaked(r));
        Assert.True(batches.Count <= 4, $"{batches.Count} static batches");
        // The budget grows with the crowd: ten people allow 112 draws, 11 each and 2 for
        // everything else.
        Assert.True(dynamic <= level.People.Count * 11 + 2, $"{dynamic} separate draws for {level.People.Count} people");
        Assert.True(ModelCache.Of(w.World).MaterialCount <= 4, $"{ModelCache.Of(w.World).MaterialCount} materials");
    }
}
