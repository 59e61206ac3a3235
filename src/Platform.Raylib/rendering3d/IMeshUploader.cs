using Raylib_cs;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Puts meshes on the graphics device and takes them off again.</summary>
public interface IMeshUploader
{
    Mesh Upload(MeshData data);

    void Unload(Mesh mesh);
}
