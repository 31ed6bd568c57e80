using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Tests.Models;

/// <summary>A headless world to build models in, and measurements of what was built.</summary>
internal sealed class ModelWorld : IDisposable
{
    public ModelWorld(double frameTime = 1.0 / 60.0) => Host = new HeadlessHost(makeCurrent: false) { FrameTime = frameTime };

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Dispose() => Host.Dispose();

    /// <summary>The world-space box around every vertex drawn under <paramref name="root"/> (inactive parts too, when asked).</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject root, bool includeInactive = false)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            Matrix4x4 m = r.Transform.LocalToWorld;
            foreach (Vector3 p in r.Mesh!.Positions)
            {
                Vector3 w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>Every colour a model shows: its materials' colours and its meshes' vertex colours.</summary>
    public static HashSet<Color> Colors(SceneObject root)
    {
        var colors = new HashSet<Color>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh!.HasColors)
            {
                foreach (Color c in r.Mesh.Colors) colors.Add(c * r.Material.Color);
            }
            else
            {
                colors.Add(r.Material.Color);
            }
        }
        return colors;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        float d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"{what}: expected {expected}, got {actual} ({d:0.000} m off, tolerance {tolerance})");
    }
}
