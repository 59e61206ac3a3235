using System.Runtime.InteropServices;
using Merla.Platform.Rendering;
using Mesh = Raylib_cs.Mesh;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// GPU meshes shared by key. Primitives are built on first use; terrains are built from the engine's
/// terrain they stand for. Each mesh also has a small dense index used to sort draw items; the index
/// of a released mesh goes to the next new one. A mesh belongs to the scenes that use it:
/// <see cref="ReleaseUnused"/> lets go of those the current scene has neither prepared nor drawn.
/// </summary>
public sealed class MeshCache(IMeshUploader uploader, RenderStatistics statistics) : IDisposable
{
    private const int SphereRings = 24, SphereSegments = 36, LatheSegments = 36;

    private readonly Dictionary<MeshKey, int> _indices = [];
    private readonly List<Slot> _slots = [];
    private readonly Stack<int> _free = [];
    private readonly Dictionary<object, MeshKey> _terrains = [];
    private readonly List<KeyValuePair<MeshKey, int>> _released = [];
    private int _nextTerrain = 1;
    private int _scene;

    /// <summary>Meshes held now.</summary>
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
        key = new MeshKey(MeshShape.Terrain, _nextTerrain++);
        Store(key, ShapeBuilder.Terrain(field(), cellsPerTile), source);
        _terrains[source] = key;
        return key;
    }

    /// <summary>The dense index of the mesh for a key, building a primitive on first use.</summary>
    public int Resolve(MeshKey key)
    {
        if (_indices.TryGetValue(key, out int index))
        {
            CollectionsMarshal.AsSpan(_slots)[index].Scene = _scene;
            return index;
        }
        return Store(key, Build(key), null);
    }

    /// <summary>
    /// Makes the mesh for a key ready before it is drawn, as part of a scene's preparation: every
    /// variant the cache may draw for the key belongs here.
    /// </summary>
    public void Prepare(MeshKey key) => Resolve(key);

    /// <summary>True when the mesh for the key is on the GPU.</summary>
    public bool Holds(MeshKey key) => _indices.ContainsKey(key);

    public Mesh this[int index] => _slots[index].Mesh;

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

    private int Store(MeshKey key, MeshData data, object? source)
    {
        var slot = new Slot(uploader.Upload(data), _scene, source);
        statistics.NoteResourceCreated();
        int index;
        if (_free.TryPop(out index)) _slots[index] = slot;
        else
        {
            index = _slots.Count;
            _slots.Add(slot);
        }
        _indices[key] = index;
        return index;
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
        foreach (int index in _indices.Values) uploader.Unload(_slots[index].Mesh);
        _slots.Clear();
        _indices.Clear();
        _terrains.Clear();
        _free.Clear();
    }

    /// <summary>A mesh on the GPU, the scene that last used it, and the engine terrain it was built from, if any.</summary>
    private struct Slot(Mesh mesh, int scene, object? source)
    {
        public readonly Mesh Mesh = mesh;
        public int Scene = scene;
        public readonly object? Source = source;
    }
}
