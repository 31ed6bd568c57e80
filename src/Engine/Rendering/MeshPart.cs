using System.Numerics;

namespace Orchard.Engine.Rendering;

/// <summary>One mesh placed by a local-to-world matrix and tinted, as an input of <see cref="Mesh.Combine"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color);
