using Merla.Platform.Raylib.Rendering3D;
using Raylib_cs;

namespace Merla.Platform.Tests.Raylib;

/// <summary>Stands in for the graphics device: hands out numbered meshes and records which are unloaded.</summary>
internal sealed class FakeMeshUploader : IMeshUploader
{
    private uint _next = 1;

    public List<uint> Uploaded { get; } = [];

    public List<uint> Unloaded { get; } = [];

    public int Held => Uploaded.Count - Unloaded.Count;

    public Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VaoId = _next++, TriangleCount = data.TriangleCount };
        Uploaded.Add(mesh.VaoId);
        return mesh;
    }

    public void Unload(Mesh mesh) => Unloaded.Add(mesh.VaoId);
}
