/*
 * Copies a mesh's managed arrays into native memory, has raylib create the GPU buffers from them,
 * and returns the struct that refers to both. Unload takes that same struct back to free them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Meshes through raylib: the data is copied into raylib-owned memory, which UnloadMesh frees.</summary>
public sealed unsafe class MeshUploader : IMeshUploader
{
    public Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Positions.Length,
            TriangleCount = data.TriangleCount,
            Vertices = Copy<Vector3, float>(data.Positions),
            Normals = Copy<Vector3, float>(data.Normals),
            TexCoords = Copy<Vector2, float>(data.Uvs),
            Tangents = Copy<Vector4, float>(data.Tangents),
            Indices = Copy<ushort, ushort>(data.Indices),
        };
        // Passed by ref because raylib writes the vertex array and buffer ids into the struct, so
        // it is returned only afterwards.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Unload(Mesh mesh) => RL.UnloadMesh(mesh);

    private static TTarget* Copy<TSource, TTarget>(TSource[] source) where TSource : unmanaged where TTarget : unmanaged
    {
        // Sized by the source element: 24 Vector3 positions take 24 * 12 = 288 bytes, read back as
        // 72 floats.
        uint bytes = (uint)(source.Length * sizeof(TSource));
        var target = (TTarget*)RL.MemAlloc(bytes);
        MemoryMarshal.AsBytes(source.AsSpan()).CopyTo(new Span<byte>(target, (int)bytes));
        return target;
    }
}
