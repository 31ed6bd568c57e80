using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Builds the place a level happens in, for each of <see cref="LevelVocabulary.Environments"/>: a wide ground with a
/// grass, paving or cobble look in its vertex colours, the sky, fog, sun and ambient light (on the world's
/// <see cref="RenderSettings"/> and a <see cref="Light"/>), and a ring of far props (hills, distant trees, houses or
/// town blocks) so the horizon reads as that place. Everything is static.
/// </summary>
/// <remarks>Children of the "Environment" root: "Ground", "Backdrop", "Sun".</remarks>
public static partial class EnvironmentBuilder
{
    /// <summary>Half the ground's side; it is centred ahead of the archer, where the levels are laid out.</summary>
    public const float GroundHalfSize = 200f;

    public static readonly Vector3 GroundCentre = new(0f, 0f, 40f);

    private static Color C(string hex) => Color.FromHex(hex);

    private static readonly Dictionary<string, EnvironmentLook> AllLooks = new(StringComparer.Ordinal)
    {
        ["orchard"] = new("orchard", [C("#699D42"), C("#659A40"), C("#6EA047"), C("#6B9C43")], false,
            C("#4F8FE0"), C("#CFE6F5"), C("#8AA070"), C("#CFE3EE"), 45f, 230f, new Vector3(48f, 25f, 0f), C("#FFF3D6"), 1f, C("#6F7A86")),
        ["village"] = new("village", [C("#6E9F47"), C("#6B9B45"), C("#72A14C"), C("#76A44F")], false,
            C("#5A96E3"), C("#D8EAF6"), C("#8A9878"), C("#D6E6F0"), 45f, 230f, new Vector3(42f, -30f, 0f), C("#FFEFD0"), 1f, C("#707C88")),
        ["street"] = new("street", [C("#83817C"), C("#7E7C77"), C("#898782"), C("#84827D")], true,
            C("#6B9BD8"), C("#DDE6EE"), C("#8C8C8C"), C("#D9E0E6"), 40f, 210f, new Vector3(55f, 35f, 0f), C("#FFF6E4"), 0.95f, C("#787F88")),
        ["station"] = new("station", [C("#88857C"), C("#838077"), C("#8E8B82"), C("#89867D")], true,
            C("#7A9CC8"), C("#E2E4E2"), C("#8C8A84"), C("#DADCD8"), 40f, 200f, new Vector3(38f, -40f, 0f), C("#FFE9C8"), 0.95f, C("#7C7F86")),
        ["park"] = new("park", [C("#5C963C"), C("#609B3F"), C("#579239"), C("#649D42")], false,
            C("#4A8BE0"), C("#CCE6F4"), C("#789A66"), C("#CDE4EE"), 50f, 240f, new Vector3(50f, 10f, 0f), C("#FFF5DA"), 1f, C("#6C7884")),
        ["market"] = new("market", [C("#978671"), C("#90806A"), C("#9D8C76"), C("#95846E")], true,
            C("#5D93DA"), C("#F0E2CC"), C("#A08C70"), C("#EEDFC8"), 40f, 210f, new Vector3(40f, 30f, 0f), C("#FFE8C0"), 1f, C("#7E7A78")),
    };

    public static IReadOnlyCollection<string> Environments => AllLooks.Keys;

    /// <exception cref="ArgumentException">Not an environment word.</exception>
    public static EnvironmentLook Look(string environment) =>
        AllLooks.TryGetValue(environment, out EnvironmentLook? look) ? look
            : throw new ArgumentException($"'{environment}' is not an environment; use {string.Join(", ", AllLooks.Keys)}.", nameof(environment));

    /// <summary>The environment among the roots of <paramref name="scene"/>; sets the world's sky, fog and ambient light.</summary>
    /// <exception cref="ArgumentException">Not an environment word.</exception>
    public static SceneObject Build(Scene scene, string environment) => BuildInto(scene.CreateObject("Environment"), environment);

    /// <exception cref="ArgumentException">Not an environment word.</exception>
    public static SceneObject BuildInto(SceneObject root, string environment)
    {
        EnvironmentLook look = Look(environment);
        World world = root.World;
        RenderSettings settings = RenderScene.Of(world).Settings;
        settings.SkyTop = look.SkyTop;
        settings.SkyHorizon = look.SkyHorizon;
        settings.SkyBottom = look.SkyBottom;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = look.Fog;
        settings.FogStart = look.FogStart;
        settings.FogEnd = look.FogEnd;
        settings.AmbientColor = look.Ambient;

        ModelCache cache = ModelCache.Of(world);
        SceneObject ground = Parts.Child(root, "Ground", GroundCentre);
        Parts.Draw(ground, cache.Mesh($"environment:{environment}:ground", () => Ground(look)), cache.VertexColors);
        SceneObject backdrop = Parts.Child(root, "Backdrop", Vector3.Zero);
        Parts.Draw(backdrop, cache.Mesh($"environment:{environment}:backdrop", () => SceneryBuilder.CombineSeen($"environment:{environment}:backdrop", Backdrop(environment).Parts, onGround: true)), cache.VertexColors);
        Parts.MarkStatic(root);

        SceneObject sun = Parts.Child(root, "Sun", Vector3.Zero, Rotation.Euler(look.SunAngles));
        sun.AddComponent(new Light { Color = look.SunColor, Intensity = look.SunIntensity });
        return root;
    }

    /// <summary>
    /// The ground: a flat square of cells, each one colour from the look's list, so grass reads as patches and a
    /// paved place as slabs. Cells stay small near the middle and grow towards the edge to keep the mesh small, and
    /// neighbouring cells of one colour are drawn as one rectangle (the picture is the same, the triangles fewer).
    /// </summary>
    internal static Mesh Ground(EnvironmentLook look)
    {
        var b = new MeshBuilder();
        float[] lines = GroundLines();
        int cells = lines.Length - 1;
        Color[,] grid = GroundColours(look, cells);
        var covered = new bool[cells, cells];
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                if (covered[i, j]) continue;
                Color c = grid[i, j];
                int i1 = i + 1;
                while (i1 < cells && !covered[i1, j] && grid[i1, j] == c) i1++;
                int j1 = j + 1;
                while (j1 < cells && RowMatches(grid, covered, i, i1, j1, c)) j1++;
                for (int jj = j; jj < j1; jj++)
                    for (int ii = i; ii < i1; ii++) covered[ii, jj] = true;
                float x0 = lines[i], x1 = lines[i1], z0 = lines[j], z1 = lines[j1];
                b.FlatQuad(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1), new Vector3(x0, 0f, z1), c, new Vector3(0f, -1f, 0f));
            }
        }
        return b.Build($"Ground {look.Name}");
    }

    /// <summary>Where the ground's cells meet, the same across X and Z, from one edge to the other.</summary>
    internal static float[] GroundLines()
    {
        var edges = new List<float>();
        // Two metres a cell near the play area, growing to ten by the edge.
        for (float x = 0f; x < GroundHalfSize;)
        {
            edges.Add(x);
            x += x < 40f ? 2f : x < 100f ? 4f : 10f;
        }
        edges.Add(GroundHalfSize);
        return edges.Skip(1).Reverse().Select(e => -e).Concat(edges).ToArray();
    }

    private static bool RowMatches(Color[,] grid, bool[,] covered, int i0, int i1, int j, Color c)
    {
        for (int i = i0; i < i1; i++)
            if (covered[i, j] || grid[i, j] != c) return false;
        return true;
    }

    /// <summary>Each cell's colour: slabs in a checker with a little wear, or patches of grass.</summary>
    internal static Color[,] GroundColours(EnvironmentLook look, int cells)
    {
        IReadOnlyList<Color> colors = look.Ground;
        var grid = new Color[cells, cells];
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                if (look.Paved)
                {
                    grid[i, j] = colors[((i + j) & 1) * 2 + (Shapes.Hash01(i, j) < 0.2f ? 1 : 0)];
                }
                else
                {
                    // Neighbouring cells mostly agree, by hashing coarser blocks.
                    Color c = colors[(int)(Shapes.Hash01(i / 3, j / 3) * colors.Count) % colors.Count];
                    if (Shapes.Hash01(i, j) < 0.15f) c = colors[(int)(Shapes.Hash01(j, i) * colors.Count) % colors.Count];
                    grid[i, j] = c;
                }
            }
        }
        return grid;
    }
}
