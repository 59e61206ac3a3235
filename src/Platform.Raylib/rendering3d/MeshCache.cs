using System.Runtime.InteropServices;
using Merla.Platform.Rendering;
using Mesh = Raylib_cs.Mesh;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// GPU meshes shared by key. Primitives are built on first use with all their levels of detail;
/// terrains are built from the engine's terrain they stand for. Each mesh also has a small dense
/// index used to sort draw items (the index of a released mesh goes to the next new one), and a
/// bounding sphere in its own frame for culling and for its size on screen. A mesh belongs to the
/// scenes that use it: <see cref="ReleaseUnused"/> lets go of those the current scene has neither
/// prepared nor drawn.
/// </summary>
public sealed class MeshCache(IMeshUploader uploader, RenderStatistics statistics) : IDisposable
{
    private readonly Dictionary<MeshKey, int> _indices = [];
    private readonly List<Slot> _slots = [];
    private readonly Stack<int> _free = [];
    private readonly Dictionary<object, MeshKey> _terrains = [];
    private readonly List<KeyValuePair<MeshKey, int>> _released = [];
    private int _nextTerrain = 1;
    private int _scene;

    /// <summary>Meshes held now (each level of detail counts).</summary>
    public int Count => _indices.Count;

    /// <summary>
    /// The key of the terrain mesh built from <paramref name="source"/> (the engine's terrain), building
    /// and uploading it on first use; texture UVs repeat every <paramref name="cellsPerTile"/> cells.
    /// </summary>
    public MeshKey Terrain(object source, Func<HeightField> field, float cellsPerTile)
    {
        if (_terrains.TryGetValue(source, out MeshKey key))
        {
            Resolve(key);
            return key;
        }
        key = new MeshKey(MeshShape.Terrain, TerrainId: _nextTerrain++);
        Store(key, ShapeBuilder.Terrain(field(), cellsPerTile), source);
        _terrains[source] = key;
        return key;
    }

    /// <summary>
    /// The dense index of the mesh for a key at a level of detail (0 as asked, see
    /// <see cref="MeshKey.AtDetail"/>). A primitive is built on first use with all its levels, so
    /// switching levels later never has to make a mesh; using one level keeps them all.
    /// </summary>
    public int Resolve(MeshKey key, int level = 0)
    {
        if (!_indices.TryGetValue(key, out int index)) index = StoreWithLevels(key);
        var slots = CollectionsMarshal.AsSpan(_slots);
        int[] levels = slots[index].Levels;
        for (int i = 0; i < levels.Length; i++) slots[levels[i]].Scene = _scene;
        return levels[Math.Clamp(level, 0, DetailLevel.Count - 1)];
    }

    /// <summary>
    /// Makes the mesh for a key ready before it is drawn, as part of a scene's preparation: every
    /// level of detail the cache may draw for the key.
    /// </summary>
    public void Prepare(MeshKey key) => Resolve(key);

    /// <summary>True when the mesh for the key is on the GPU.</summary>
    public bool Holds(MeshKey key) => _indices.ContainsKey(key);

    public Mesh this[int index] => _slots[index].Mesh;

    /// <summary>The sphere around every vertex of a mesh, in the drawing frame before its world matrix.</summary>
    public BoundingSphere Bounds(int index) => _slots[index].Bounds;

    /// <summary>A new scene begins, or the current one is counted afresh: until it prepares or draws them, every mesh held counts as unused.</summary>
    public void BeginScene() => _scene++;

    /// <summary>Unloads every mesh the current scene has neither prepared nor drawn; gives how many.</summary>
    public int ReleaseUnused()
    {
        _released.Clear();
        foreach (var entry in _indices)
            if (_slots[entry.Value].Scene != _scene) _released.Add(entry);
        foreach (var (key, index) in _released)
        {
            Slot slot = _slots[index];
            uploader.Unload(slot.Mesh);
            if (slot.Source is not null) _terrains.Remove(slot.Source);
            _slots[index] = default;
            _free.Push(index);
            _indices.Remove(key);
        }
        return _released.Count;
    }

    private int StoreWithLevels(MeshKey key)
    {
        int index = Store(key, Build(key), null);
        int[] levels = _slots[index].Levels;
        for (int level = 1; level < levels.Length; level++)
        {
            MeshKey coarser = key.AtDetail(level);
            levels[level] = coarser == key ? index : Resolve(coarser);
        }
        return index;
    }

    private int Store(MeshKey key, MeshData data, object? source)
    {
        int index = _free.TryPop(out int free) ? free : _slots.Count;
        var levels = new int[DetailLevel.Count];
        Array.Fill(levels, index);
        var slot = new Slot(uploader.Upload(data), BoundingSphere.Around(data.Positions), levels, _scene, source);
        statistics.NoteResourceCreated();
        if (index == _slots.Count) _slots.Add(slot);
        else _slots[index] = slot;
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
        foreach (int index in _indices.Values) uploader.Unload(_slots[index].Mesh);
        _slots.Clear();
        _indices.Clear();
        _terrains.Clear();
        _free.Clear();
    }

    /// <summary>
    /// A mesh on the GPU with its bounds, the slots of its levels of detail, the scene that last used
    /// it, and the engine terrain it was built from, if any.
    /// </summary>
    private struct Slot(Mesh mesh, BoundingSphere bounds, int[] levels, int scene, object? source)
    {
        public readonly Mesh Mesh = mesh;
        public readonly BoundingSphere Bounds = bounds;
        public readonly int[] Levels = levels;
        public int Scene = scene;
        public readonly object? Source = source;
    }
}
