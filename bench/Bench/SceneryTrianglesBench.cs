using System.Globalization;
using Orchard.Content.Autoplay;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Bench;

/// <summary>
/// The triangles and vertices each level's static scenery hands the renderer every frame: the level is switched on
/// headless (its contents built as the game builds them), the combined static meshes are read, and what was there
/// before the level (the menu's orchard) is taken off. Beside the totals, the triangles by what they belong to: the
/// environment's ground and far backdrop, each scenery kind, the walls. Not timed: a count, the same on every machine.
/// </summary>
/// <remarks>Not a test. Run: <c>dotnet run -c Release --project bench/Bench -- scenery [LEVELS…] [--by-kind]</c> (default: all 44).</remarks>
public static class SceneryTrianglesBench
{
    public static int Run(string[] args)
    {
        bool byKind = args.Contains("--by-kind");
        int[] levels = args.Select(a => int.TryParse(a, CultureInfo.InvariantCulture, out int n) ? n : 0).Where(n => n is >= 1 and <= GameManager.LevelCount).ToArray();
        if (levels.Length == 0) levels = [.. Enumerable.Range(1, GameManager.LevelCount)];
        using var game = new HeadlessGame();
        game.Open();
        RenderScene scene = RenderScene.Of(game.World);
        // The menu's own orchard goes away once a level is up; switch it off so only the level is counted.
        foreach (SceneObject root in game.World.Scenes.ActiveScene.Roots)
        {
            if (root.Name == "MenuBackdrop") root.Transform.Find("View")?.Object.SetActive(false);
        }
        var menu = Count(scene);
        Console.WriteLine($"Static scenery per level (triangles and vertices in the combined meshes, {menu.Triangles:N0} outside the levels taken off)");
        Console.WriteLine($"{"level",-7}{"triangles",11}{"vertices",11}{"ground",9}{"backdrop",10}{"pieces",9}{"walls",8}  largest pieces");
        long triangles = 0, vertices = 0;
        var kinds = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (int level in levels)
        {
            SceneObject obj = GameManager._instance!.allLevels[level - 1];
            obj.SetActive(true);
            var (t, v) = Count(scene);
            var parts = ByPart(scene);
            obj.SetActive(false);
            triangles += t;
            vertices += v;
            foreach (var (k, n) in parts) kinds[k] = kinds.GetValueOrDefault(k) + n;
            long pieces = parts.Where(p => p.Key is not ("ground" or "backdrop" or "wall")).Sum(p => p.Value);
            string top = string.Join(", ", parts.Where(p => p.Key is not ("ground" or "backdrop" or "wall")).OrderByDescending(p => p.Value).Take(3).Select(p => $"{p.Key} {p.Value:N0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,-7}{t,11:N0}{v,11:N0}{parts.GetValueOrDefault("ground"),9:N0}{parts.GetValueOrDefault("backdrop"),10:N0}{pieces,9:N0}{parts.GetValueOrDefault("wall"),8:N0}  {top}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all {levels.Length} level(s): {triangles:N0} triangles, {vertices:N0} vertices"));
        if (byKind)
        {
            foreach (var (k, n) in kinds.OrderByDescending(p => p.Value)) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {k,-12}{n,11:N0}"));
        }
        return 0;
    }

    private static (long Triangles, long Vertices) Count(RenderScene scene)
    {
        long t = 0, v = 0;
        foreach (StaticBatch b in scene.StaticBatches)
        {
            t += b.Mesh.TriangleCount;
            v += b.Mesh.VertexCount;
        }
        return (t, v);
    }

    /// <summary>The baked triangles by the piece they belong to: "ground", "backdrop", "wall" or the scenery word.</summary>
    private static Dictionary<string, long> ByPart(RenderScene scene)
    {
        _ = scene.StaticBatches;
        var parts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (MeshRenderer r in scene.Renderers)
        {
            if (!RenderScene.IsBaked(r)) continue;
            string what = "other";
            for (Transform? t = r.Transform; t != null; t = t.Parent)
            {
                string name = t.Object.Name;
                if (name is "Ground" or "Backdrop") { what = name.ToLowerInvariant(); break; }
                if (name == "Wall") { what = "wall"; break; }
                if (t.Parent?.Object.Name == "Scenery") { what = name; break; }
            }
            parts[what] = parts.GetValueOrDefault(what) + r.Mesh!.TriangleCount;
        }
        return parts;
    }
}
