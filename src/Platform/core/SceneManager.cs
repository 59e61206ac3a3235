using System.Numerics;

namespace Merla.Platform.Core;

/// <summary>
/// Scenes and the objects that live in them: registration, loading, finding, cloning, destruction,
/// and the lists the frame loop walks.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _scenes = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _pendingAwake = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<(SceneObject Target, double DueTime)> _delayedDestroys = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private int _deferAwakeDepth;
    private long _nextSerial;
    private SceneDefinition? _requestedLoad;

    internal SceneManager(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneDefinition> Registered => _scenes;

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Every live object, in creation order (including inactive ones).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public string? PendingLoad => _requestedLoad?.Name;

    public void Register(string name, Action<Engine> build)
    {
        if (_scenes.Any(s => s.Name == name)) throw new ArgumentException($"Scene \"{name}\" is registered twice.", nameof(name));
        _scenes.Add(new SceneDefinition(name, _scenes.Count, build));
    }

    public bool Exists(string name) => _scenes.Any(s => s.Name == name);

    /// <summary>Requests a scene by name; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(string name) =>
        _requestedLoad = _scenes.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"Unknown scene \"{name}\".", nameof(name));

    public void LoadScene(int buildIndex) =>
        _requestedLoad = buildIndex >= 0 && buildIndex < _scenes.Count
            ? _scenes[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");

    /// <summary>Creates an empty, active object at the root (or under <paramref name="parent"/>, at its origin).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(_engine, name, _nextSerial++);
        _objects.Add(created);
        if (parent is not null) created.SetParent(parent, keepWorldPlacement: false);
        return created;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, null, null);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template, (Vector3?)position, rotation);

    /// <summary>Builds a fresh clone; its awake hooks run when the whole tree exists.</summary>
    public SceneObject Instantiate(Template template, Vector3? position, Quaternion? rotation)
    {
        BeginDeferAwake();
        try
        {
            var clone = template.Build(_engine);
            if (position is { } p) clone.Transform.Position = p;
            if (rotation is { } r) clone.Transform.Rotation = r;
            return clone;
        }
        finally
        {
            EndDeferAwake();
        }
    }

    /// <summary>
    /// Builds a clone of the template, hands it to <paramref name="inspect"/> and takes it apart before
    /// any of its hooks has run: the scene never sees it. The backend learns this way what the clones
    /// will draw, so that it can make their meshes and textures while the scene loads.
    /// </summary>
    public void Inspect(Template template, Action<SceneObject> inspect)
    {
        BeginDeferAwake();
        SceneObject? tree = null;
        try
        {
            tree = template.Build(_engine);
            inspect(tree);
        }
        finally
        {
            if (tree is not null) DestroyTree(tree);
            Compact();
            EndDeferAwake();
        }
    }

    /// <summary>Destroys at the end of this frame, or at the end of the frame in which <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed) return;
        if (delay <= 0f) _destroyQueue.Add(target);
        else _delayedDestroys.Add((target, _engine.Time.ElapsedPrecise + delay));
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target;
        while (root.Parent is not null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag) =>
        _objects.Where(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed).ToArray();

    /// <summary>The first component of the class on an active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (o.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed) found.AddRange(o.GetComponents<T>());
        return found;
    }

    internal void RegisterBehaviour(Behaviour behaviour)
    {
        behaviour.Bind(BehaviourType.Of(behaviour.GetType()));
        _behaviours.Add(behaviour);
        if (_deferAwakeDepth > 0 || !behaviour.SceneObject.ActiveInHierarchy) _pendingAwake.Add(behaviour);
        else RunAwake(behaviour);
    }

    internal void OnActivationChanged(SceneObject target, bool active)
    {
        if (active)
        {
            if (_deferAwakeDepth == 0) FlushPendingAwake();
            return;
        }
        // Routines end when their object goes inactive; timed calls keep running. Indexed, because
        // pooled objects go inactive every few frames and an enumerator over the list would be boxed.
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour behaviour) _engine.Routines.StopAll(behaviour);
    }

    internal void BeginDeferAwake() => _deferAwakeDepth++;

    internal void EndDeferAwake()
    {
        if (--_deferAwakeDepth == 0) FlushPendingAwake();
    }

    /// <summary>Start hooks for every awakened behaviour that is active and enabled and has not started.</summary>
    internal void RunPendingStarts()
    {
        int count = _pendingStart.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var behaviour = _pendingStart[i];
            if (behaviour.Destroyed) continue;
            if (!behaviour.IsActiveAndEnabled) { _pendingStart[kept++] = behaviour; continue; }
            behaviour.Started = true;
            if (behaviour.TypeInfo.Has(Hook.Start)) _engine.Guard(behaviour, Hook.Start, static b => b.Start());
        }
        // Behaviours that arrived during these start hooks start in the next frame.
        for (int i = count; i < _pendingStart.Count; i++) _pendingStart[kept++] = _pendingStart[i];
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
    }

    internal void QueueDueDestructions(double now)
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].DueTime > now) continue;
            _destroyQueue.Add(_delayedDestroys[i].Target);
            _delayedDestroys.RemoveAt(i);
        }
    }

    internal void ApplyDestructions()
    {
        if (_destroyQueue.Count == 0) return;
        // Hooks may destroy more objects; those go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyTree(_destroyQueue[i]);
        _destroyQueue.Clear();
        Compact();
    }

    /// <summary>Replaces the scene if a load was requested: non-surviving objects are destroyed, then the new scene is built and awakened.</summary>
    internal bool ApplySceneLoad()
    {
        if (_requestedLoad is not { } scene) return false;
        _requestedLoad = null;
        foreach (var o in _objects.ToArray())
            if (o.Parent is null && !o.SurvivesSceneLoads) DestroyTree(o);
        _destroyQueue.Clear();
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        Compact();
        ActiveSceneName = scene.Name;
        ActiveSceneIndex = scene.BuildIndex;
        _engine.Rendering.BeginScene();
        BeginDeferAwake();
        try
        {
            scene.Build(_engine);
        }
        finally
        {
            EndDeferAwake();
        }
        return true;
    }

    internal void DestroyEverything()
    {
        foreach (var o in _objects.ToArray())
            if (o.Parent is null) DestroyTree(o);
        Compact();
    }

    private void FlushPendingAwake()
    {
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var behaviour = _pendingAwake[i];
            if (behaviour.Destroyed || behaviour.Awakened || !behaviour.SceneObject.ActiveInHierarchy) continue;
            RunAwake(behaviour);
        }
        _pendingAwake.RemoveAll(b => b.Awakened || b.Destroyed);
    }

    private void RunAwake(Behaviour behaviour)
    {
        behaviour.Awakened = true;
        _pendingStart.Add(behaviour);
        if (behaviour.TypeInfo.Has(Hook.Awake)) _engine.Guard(behaviour, Hook.Awake, static b => b.Awake());
    }

    private void DestroyTree(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.IsDestroyed = true;
        foreach (var child in target.Children.ToArray()) DestroyTree(child);
        foreach (var component in target.Components)
        {
            if (component is not Behaviour behaviour) continue;
            _engine.Routines.StopAll(behaviour);
            _engine.TimedCalls.Cancel(behaviour, null);
            if (behaviour.Awakened && behaviour.TypeInfo.Has(Hook.Destroy)) _engine.Guard(behaviour, Hook.Destroy, static b => b.OnDestroy());
            behaviour.Destroyed = true;
        }
        foreach (var component in target.Components) component.OnDetached();
        if (target.Parent is { IsDestroyed: false }) target.DetachFromParent();
    }

    private void Compact()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _behaviours.RemoveAll(b => b.Destroyed);
        _pendingStart.RemoveAll(b => b.Destroyed);
        _pendingAwake.RemoveAll(b => b.Destroyed);
    }
}
