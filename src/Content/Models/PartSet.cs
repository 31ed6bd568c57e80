using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// The pieces of one rigid part of a model (a head with its face and hair, a house with its roof and door), placed
/// in the part's own space and merged into one vertex-coloured mesh, so the part draws in one call.
/// </summary>
internal sealed class PartSet
{
    private readonly List<MeshPart> _parts = new();

    public int Count => _parts.Count;

    public IReadOnlyList<MeshPart> Parts => _parts;

    public PartSet Add(Mesh mesh, Vector3 position, Vector3 scale, Color color) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), color);

    public PartSet Add(Mesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, Color color) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public PartSet Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        _parts.Add(new MeshPart(mesh, transform, color));
        return this;
    }

    /// <summary>
    /// A Y-axis primitive 2 units tall (cylinder, capsule) stretched from <paramref name="a"/> to <paramref name="b"/>
    /// with the given thickness.
    /// </summary>
    public PartSet Segment(Mesh mesh, Vector3 a, Vector3 b, float thickness, Color color)
    {
        Vector3 d = b - a;
        float length = d.Length();
        if (length < 1e-6f) return this;
        return Add(mesh, (a + b) * 0.5f, new Vector3(thickness, length * 0.5f, thickness), FromTo(Vector3.UnitY, d / length), color);
    }

    /// <summary>Every part of <paramref name="other"/>, moved by <paramref name="transform"/>.</summary>
    public PartSet AddAll(PartSet other, Matrix4x4 transform)
    {
        foreach (MeshPart p in other._parts) _parts.Add(p with { Transform = p.Transform * transform });
        return this;
    }

    public Mesh Combine(string name) => Mesh.Combine(name, _parts);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/> (both of length 1).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            Vector3 axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
