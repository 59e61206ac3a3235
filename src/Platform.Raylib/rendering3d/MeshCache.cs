using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// GPU meshes shared by key. Primitives are built on first use; terrains are registered from a
/// height field. Each mesh also has a small dense index used to sort draw items, and a bounding
/// sphere in its own frame for culling and for its size on screen.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<MeshKey, int> _indices = [];
    private readonly List<Mesh> _meshes = [];
    private readonly List<BoundingSphere> _bounds = [];
    private readonly List<int[]> _levels = [];
    private int _nextTerrain = 1;

    public int Count => _meshes.Count;

    /// <summary>Builds and uploads a terrain mesh; texture UVs repeat every <paramref name="cellsPerTile"/> cells.</summary>
    public MeshKey AddTerrain(HeightField field, float cellsPerTile)
    {
        var key = new MeshKey(MeshShape.Terrain, TerrainId: _nextTerrain++);
        Store(key, ShapeBuilder.Terrain(field, cellsPerTile));
        return key;
    }

    /// <summary>
    /// The dense index of the mesh for a key at a level of detail (0 as asked, see
    /// <see cref="MeshKey.AtDetail"/>). A primitive is built on first use with all its levels, so
    /// switching levels later never has to make a mesh.
    /// </summary>
    public int Resolve(MeshKey key, int level = 0)
    {
        if (!_indices.TryGetValue(key, out int index)) index = StoreWithLevels(key);
        return _levels[index][Math.Clamp(level, 0, DetailLevel.Count - 1)];
    }

    private int StoreWithLevels(MeshKey key)
    {
        int index = Store(key, Build(key));
        int[] levels = _levels[index];
        for (int level = 1; level < levels.Length; level++)
        {
            MeshKey coarser = key.AtDetail(level);
            levels[level] = coarser == key ? index : Resolve(coarser);
        }
        return index;
    }

    public Mesh this[int index] => _meshes[index];

    /// <summary>The sphere around every vertex of a mesh, in the drawing frame before its world matrix.</summary>
    public BoundingSphere Bounds(int index) => _bounds[index];

    private int Store(MeshKey key, MeshData data)
    {
        _meshes.Add(MeshUploader.Upload(data));
        _bounds.Add(BoundingSphere.Around(data.Positions));
        int index = _meshes.Count - 1;
        var levels = new int[DetailLevel.Count];
        Array.Fill(levels, index);
        _levels.Add(levels);
        _indices[key] = index;
        return index;
    }

    private static MeshData Build(MeshKey key) => key.Shape switch
    {
        MeshShape.Box => ShapeBuilder.Box(),
        MeshShape.Sphere => ShapeBuilder.Sphere(ShapeBuilder.SphereRings(key.Segments), key.Segments),
        MeshShape.Cylinder => ShapeBuilder.Lathe(0.5f, 0.5f, key.Segments),
        MeshShape.Cone => ShapeBuilder.Lathe(0.5f, 0f, key.Segments),
        MeshShape.Plane => ShapeBuilder.Terrain(new HeightField(2, 2, 1f, new float[4]), 1f),
        _ => throw new KeyNotFoundException($"No mesh is registered for {key}."),
    };

    public void Dispose()
    {
        foreach (Mesh mesh in _meshes) RL.UnloadMesh(mesh);
        _meshes.Clear();
        _bounds.Clear();
        _levels.Clear();
        _indices.Clear();
    }
}
