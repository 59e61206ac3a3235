using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Triangle mesh on the CPU, in the drawing frame (right-handed, counter-clockwise front faces).
/// Tangents carry the bitangent sign in W, as normal-mapping shaders expect.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Positions, normals and UVs must have the same length.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        foreach (ushort index in indices)
            if (index >= positions.Length) throw new ArgumentException($"Index {index} is outside {positions.Length} vertices.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Tangents = TangentBuilder.Build(positions, normals, uvs, indices);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Vector4[] Tangents { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
