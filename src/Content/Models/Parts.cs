using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>Small steps every builder takes: named children, renderers with shared materials and meshes, static marking.</summary>
internal static class Parts
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        SceneObject child = parent.CreateChild(name);
        child.Transform.LocalPosition = position;
        if (rotation is { } r) child.Transform.LocalRotation = r;
        return child;
    }

    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material) => obj.AddComponent(new MeshRenderer(mesh, material));

    /// <summary>Draws the merged <paramref name="build"/> on <paramref name="obj"/>; the merged mesh is shared under <paramref name="key"/>.</summary>
    public static MeshRenderer DrawParts(SceneObject obj, string key, Func<PartSet> build)
    {
        ModelCache cache = ModelCache.Of(obj.World);
        Mesh mesh = cache.Mesh(key, (build, key), static s => s.build().Combine(s.key));
        return Draw(obj, mesh, cache.VertexColors);
    }

    /// <summary>As <see cref="DrawParts(SceneObject, string, Func{PartSet})"/>, with what the build needs passed in, so a mesh already built costs no closure.</summary>
    public static MeshRenderer DrawParts<TState>(SceneObject obj, string key, TState state, Func<TState, PartSet> build)
    {
        ModelCache cache = ModelCache.Of(obj.World);
        Mesh mesh = cache.Mesh(key, (state, build, key), static s => s.build(s.state).Combine(s.key));
        return Draw(obj, mesh, cache.VertexColors);
    }

    /// <summary>
    /// As <see cref="DrawParts{TState}(SceneObject, string, TState, Func{TState, PartSet})"/> for a part of a moving
    /// model: <paramref name="build"/> makes it at each <see cref="ModelDetail"/>, the full one drawn close and the
    /// coarser ones as its stand-ins when it is seen smaller than <paramref name="sizes"/> (<see cref="StandInSizes.Round"/>
    /// unless given), all shared under <paramref name="key"/>.
    /// </summary>
    public static MeshRenderer DrawParts<TState>(SceneObject obj, string key, TState state, Func<TState, ModelDetail, PartSet> build, StandInSizes? sizes = null)
    {
        ModelCache cache = ModelCache.Of(obj.World);
        Mesh mesh = cache.Mesh(key, (state, build, key, sizes ?? StandInSizes.Round),
            static s => Detail.WithStandIns(s.build(s.state, ModelDetail.Full).Combine(s.key), s.key, s.state, s.build, s.Item4));
        return Draw(obj, mesh, cache.VertexColors);
    }

    /// <summary>As <see cref="DrawParts{TState}(SceneObject, string, TState, Func{TState, ModelDetail, PartSet}, StandInSizes?)"/>, with what the build needs captured.</summary>
    public static MeshRenderer DrawParts(SceneObject obj, string key, Func<ModelDetail, PartSet> build, StandInSizes? sizes = null) =>
        DrawParts(obj, key, build, static (b, d) => b(d), sizes);

    /// <summary>A child drawing one mesh in one shared colour.</summary>
    public static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        SceneObject child = Child(parent, name, position, rotation);
        child.Transform.LocalScale = scale;
        Draw(child, mesh, ModelCache.Of(parent.World).Material(color));
        return child;
    }

    /// <summary>Marks every renderer under <paramref name="root"/> (inactive ones too) as static scenery.</summary>
    public static void MarkStatic(SceneObject root)
    {
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.IsStatic = true;
    }

    /// <summary>A stable text for a colour in a cache key.</summary>
    public static string Key(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###}");

    public static string Key(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
