using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orchard.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// One mesh holding every part moved by its matrix, with the part's colour baked into the vertex colours (times
    /// any colours the part's mesh has). Normals follow the matrices, and a mirroring matrix (negative scale) keeps
    /// its faces facing outwards.
    /// </summary>
    /// <remarks>Used to merge a level's static scenery into a few meshes, so the renderer draws it in a few calls.</remarks>
    public static Mesh Combine(string name, IReadOnlyList<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        MeshPart[] source = [.. parts];
        var (p, idx, n, uv, col) = CombineArrays(source);
        return new Mesh(name, p, idx, n, uv, col) { _source = source };
    }

    // Run for every model a level builds: compiled optimised from the first call, so the per-vertex reads inline.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (Vector3[] Positions, int[] Indices, Vector3[] Normals, Vector2[] Uvs, Color[] Colors) CombineArrays(IReadOnlyList<MeshPart> parts)
    {
        int vertices = 0, indices = 0;
        foreach (MeshPart part in parts)
        {
            vertices += part.Mesh.VertexCount;
            indices += part.Mesh.TriangleCount * 3;
        }
        var p = new Vector3[vertices];
        var n = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = new Color[vertices];
        var idx = new int[indices];
        int v0 = 0, i0 = 0;
        foreach (MeshPart part in parts)
        {
            Mesh m = part.Mesh.Present();
            Matrix4x4 t = part.Transform;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(t, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            int count = m._vertexCount;
            for (int i = 0; i < count; i++)
            {
                p[v0 + i] = Vector3.Transform(m._positions.At(i, count), t);
                Vector3 nn = Vector3.TransformNormal(m._normals.At(i, count), normalMatrix);
                float len = nn.Length();
                n[v0 + i] = len > 1e-12f ? nn / len : Vector3.UnitY;
                uv[v0 + i] = m._uvs.At(i, count);
                col[v0 + i] = m._hasColors ? m._colors.At(i, count) * part.Color : part.Color;
            }
            bool mirrored = t.GetDeterminant() < 0f;
            int indexCount = m._indexCount;
            for (int i = 0; i < indexCount; i += 3)
            {
                int a = m.StoredIndex(i), b = m.StoredIndex(i + 1), c = m.StoredIndex(i + 2);
                idx[i0 + i] = v0 + a;
                idx[i0 + i + 1] = v0 + (mirrored ? c : b);
                idx[i0 + i + 2] = v0 + (mirrored ? b : c);
            }
            v0 += count;
            i0 += indexCount;
        }
        return (p, idx, n, uv, col);
    }
}
