namespace Orchard.Engine.Rendering;

/// <summary>The shapes of the shared primitive meshes (see <see cref="Mesh.Primitive(PrimitiveType)"/>).</summary>
public enum PrimitiveType
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
