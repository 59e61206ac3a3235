/*
 * Gives each vertex a unit tangent in XYZ and a handedness of 1 or -1 in W. Build sums the UV
 * gradients of each triangle into its three corners through Accumulate, then makes each sum
 * perpendicular to the vertex normal, which must be of unit length for that to hold.
 */
using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Per-vertex tangents from UV gradients, orthogonalised against the normal.</summary>
public static class TangentBuilder
{
    public static Vector4[] Build(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        var tangents = new Vector3[positions.Length];
        var bitangents = new Vector3[positions.Length];
        for (int i = 0; i < indices.Length; i += 3)
            Accumulate(positions, uvs, indices[i], indices[i + 1], indices[i + 2], tangents, bitangents);

        var result = new Vector4[positions.Length];
        for (int v = 0; v < positions.Length; v++)
        {
            Vector3 n = normals[v];
            Vector3 t = tangents[v] - n * Vector3.Dot(n, tangents[v]);
            t = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : AnyPerpendicular(n);
            // W is -1 where the UVs are mirrored, so that Cross(n, t) * W points along the side of
            // the summed bitangent.
            float sign = Vector3.Dot(Vector3.Cross(n, t), bitangents[v]) < 0f ? -1f : 1f;
            result[v] = new Vector4(t, sign);
        }
        return result;
    }

    private static void Accumulate(Vector3[] p, Vector2[] uv, int a, int b, int c, Vector3[] tangents, Vector3[] bitangents)
    {
        Vector3 e1 = p[b] - p[a], e2 = p[c] - p[a];
        Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
        float det = d1.X * d2.Y - d2.X * d1.Y;
        // UVs without area have no gradient and would divide by zero, so the triangle adds
        // nothing; a vertex with only such triangles gets AnyPerpendicular.
        if (MathF.Abs(det) < 1e-12f) return;
        float r = 1f / det;
        Vector3 t = (e1 * d2.Y - e2 * d1.Y) * r;
        Vector3 bt = (e2 * d1.X - e1 * d2.X) * r;
        tangents[a] += t; tangents[b] += t; tangents[c] += t;
        bitangents[a] += bt; bitangents[b] += bt; bitangents[c] += bt;
    }

    private static Vector3 AnyPerpendicular(Vector3 n)
    {
        // An axis parallel to n would give a zero cross product: n = (1, 0, 0) takes Y and yields
        // (0, 0, -1).
        Vector3 axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(axis, n));
    }
}
