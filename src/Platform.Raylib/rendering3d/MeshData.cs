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

    // Twice the area, squared, under which a triangle covers nothing: a pole's corners differ only by
    // the rounding of sin(pi) (some 1e-8), the smallest true triangles of the shapes by more than 1e-4.
    private const float EmptyArea = 1e-12f;

    private MeshData(MeshData vertices, ushort[] indices)
    {
        Positions = vertices.Positions;
        Normals = vertices.Normals;
        Uvs = vertices.Uvs;
        Tangents = vertices.Tangents;
        Indices = indices;
    }

    /// <summary>
    /// The same mesh without the triangles that cover no area (a sphere's rows at its poles, a cone's
    /// tip, where two corners are one point): they show nothing, but every one of them still costs the
    /// renderer its vertices and its setup. The vertices and their tangents stay as they were.
    /// </summary>
    public MeshData WithoutEmptyTriangles()
    {
        var kept = new List<ushort>(Indices.Length);
        for (int i = 0; i < Indices.Length; i += 3)
        {
            Vector3 a = Positions[Indices[i]], b = Positions[Indices[i + 1]], c = Positions[Indices[i + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() <= EmptyArea) continue;
            kept.AddRange(Indices.AsSpan(i, 3));
        }
        return kept.Count == Indices.Length ? this : new MeshData(this, [.. kept]);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Vector4[] Tangents { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
