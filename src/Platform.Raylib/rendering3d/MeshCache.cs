using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// GPU meshes shared by key. Primitives are built on first use; terrains are registered from a
/// height field. Each mesh also has a small dense index used to sort draw items.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private const int SphereRings = 24, SphereSegments = 36, LatheSegments = 36;

    private readonly Dictionary<MeshKey, int> _indices = [];
    private readonly List<Mesh> _meshes = [];
    private int _nextTerrain = 1;

    public int Count => _meshes.Count;

    /// <summary>Builds and uploads a terrain mesh; texture UVs repeat every <paramref name="cellsPerTile"/> cells.</summary>
    public MeshKey AddTerrain(HeightField field, float cellsPerTile)
    {
        var key = new MeshKey(MeshShape.Terrain, _nextTerrain++);
        Store(key, ShapeBuilder.Terrain(field, cellsPerTile));
        return key;
    }

    /// <summary>The dense index of the mesh for a key, building a primitive on first use.</summary>
    public int Resolve(MeshKey key)
    {
        if (_indices.TryGetValue(key, out int index)) return index;
        return Store(key, Build(key));
    }

    public Mesh this[int index] => _meshes[index];

    private int Store(MeshKey key, MeshData data)
    {
        _meshes.Add(MeshUploader.Upload(data));
        _indices[key] = _meshes.Count - 1;
        return _meshes.Count - 1;
    }

    private static MeshData Build(MeshKey key) => key.Shape switch
    {
        MeshShape.Box => ShapeBuilder.Box(),
        MeshShape.Sphere => ShapeBuilder.Sphere(SphereRings, SphereSegments),
        MeshShape.Cylinder => ShapeBuilder.Lathe(0.5f, 0.5f, LatheSegments),
        MeshShape.Cone => ShapeBuilder.Lathe(0.5f, 0f, LatheSegments),
        MeshShape.Plane => ShapeBuilder.Terrain(new HeightField(2, 2, 1f, new float[4]), 1f),
        _ => throw new KeyNotFoundException($"No mesh is registered for {key}."),
    };

    public void Dispose()
    {
        foreach (Mesh mesh in _meshes) RL.UnloadMesh(mesh);
        _meshes.Clear();
        _indices.Clear();
    }
}
