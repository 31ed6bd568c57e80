using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Scenes;

/// <summary>
/// Places primitive meshes by their size in metres rather than by scale factors: a box of 2 × 1 × 0.5, a ball 0.3
/// across, a cylinder 0.2 wide and 3 tall. Every part is a child object with a mesh renderer; static parts are
/// merged with the rest of the scenery by the renderer.
/// </summary>
public static class Shapes
{
    public static SceneObject Box(SceneObject parent, string name, Material material, Vector3 centre, Vector3 size, bool isStatic = false, Quaternion? rotation = null) =>
        Part(parent, name, Mesh.Box, material, centre, size, isStatic, rotation);

    public static SceneObject Ball(SceneObject parent, string name, Material material, Vector3 centre, Vector3 size, bool isStatic = false, Quaternion? rotation = null) =>
        Part(parent, name, Mesh.Sphere, material, centre, size, isStatic, rotation);

    public static SceneObject Ball(SceneObject parent, string name, Material material, Vector3 centre, float diameter, bool isStatic = false) =>
        Part(parent, name, Mesh.Sphere, material, centre, new Vector3(diameter), isStatic, null);

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public static SceneObject Post(SceneObject parent, string name, Material material, Vector3 bottom, float diameter, float height, bool isStatic = false) =>
        Part(parent, name, Mesh.Cylinder, material, bottom + new Vector3(0f, height / 2f, 0f), new Vector3(diameter, height / 2f, diameter), isStatic, null);

    /// <summary>A cylinder of <paramref name="length"/> along the rotated Y axis, centred on <paramref name="centre"/>.</summary>
    public static SceneObject Rod(SceneObject parent, string name, Material material, Vector3 centre, float diameter, float length, Quaternion rotation, bool isStatic = false) =>
        Part(parent, name, Mesh.Cylinder, material, centre, new Vector3(diameter, length / 2f, diameter), isStatic, rotation);

    /// <summary>An upright capsule standing on <paramref name="bottom"/>.</summary>
    public static SceneObject Capsule(SceneObject parent, string name, Material material, Vector3 bottom, float diameter, float height, bool isStatic = false, Quaternion? rotation = null) =>
        Part(parent, name, Mesh.Capsule, material, bottom + new Vector3(0f, height / 2f, 0f), new Vector3(diameter, height / 2f, diameter), isStatic, rotation);

    /// <summary>A cone standing on <paramref name="bottom"/>, tip up.</summary>
    public static SceneObject Cone(SceneObject parent, string name, Material material, Vector3 bottom, float diameter, float height, bool isStatic = false) =>
        Part(parent, name, Mesh.Cone, material, bottom + new Vector3(0f, height / 2f, 0f), new Vector3(diameter, height, diameter), isStatic, null);

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 centre, Vector3 scale, bool isStatic, Quaternion? rotation)
    {
        SceneObject part = parent.CreateChild(name);
        part.Transform.LocalPosition = centre;
        if (rotation is { } r) part.Transform.LocalRotation = r;
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer(mesh, material) { IsStatic = isStatic });
        return part;
    }
}
