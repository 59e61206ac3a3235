using System.Numerics;
using System.Runtime.InteropServices;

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
    // Live objects by name, each list in creation order, so that a look-up by name reads only its namesakes.
    private readonly Dictionary<string, List<SceneObject>> _byName = [];
    private readonly HashSet<List<SceneObject>> _namesakesWithDestroyed = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _pendingAwake = [];
    // Only behaviours that need a hook are listed, and only while they are due it: awakened, enabled
    // and active (and not started, for the start list). Kept up to date by Relist.
    private readonly BehaviourList _pendingStarts = new();
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _fixedUpdates = new();
    private readonly List<(SceneObject Target, double DueTime)> _delayedDestroys = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<SceneObject> _childrenBeingDestroyed = [];
    private readonly FirstComponentCache _firstComponents = new();
    // Destroyed since the last compaction, for taking them out of the lists above.
    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<Behaviour> _destroyedBehaviours = [];
    private bool _destroyedBeforeAwake;
    private int _deferAwakeDepth;
    private long _nextSerial;
    private long _nextBehaviourSerial;
    private long _nextAwakeOrder;
    private SceneDefinition? _requestedLoad;

    private const Hook StartPassHooks = Hook.Start | Hook.Update | Hook.FixedUpdate;

    internal SceneManager(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneDefinition> Registered => _scenes;

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Every live object, in creation order (including inactive ones).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Started, enabled and active behaviours with a frame update, in creation order.</summary>
    internal BehaviourList Updates => _updates;

    /// <summary>Started, enabled and active behaviours with a physics step, in creation order.</summary>
    internal BehaviourList FixedUpdates => _fixedUpdates;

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
        Namesakes(name).Add(created);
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
            _engine.Counters.CountClone(template);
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
        if (!_byName.TryGetValue(name, out var namesakes)) return null;
        foreach (var o in namesakes)
            if (o.ActiveInHierarchy && !o.IsDestroyed) return o;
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
        if (_firstComponents.TryGet<T>(out var known)) return known;
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if (o.GetComponent<T>() is not { } found) continue;
            _firstComponents.Store(found, o);
            return found;
        }
        _firstComponents.Store<T>(null, null);
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed) found.AddRange(o.GetComponents<T>());
        return found;
    }

    internal void OnComponentAdded(SceneObject target) => _firstComponents.NoteChange(target.Serial);

    internal void RegisterBehaviour(Behaviour behaviour)
    {
        behaviour.Bind(BehaviourType.Of(behaviour.GetType()), this, _nextBehaviourSerial++);
        _behaviours.Add(behaviour);
        if (_deferAwakeDepth > 0 || !behaviour.SceneObject.ActiveInHierarchy) _pendingAwake.Add(behaviour);
        else RunAwake(behaviour);
    }

    internal void OnActivationChanged(SceneObject target, bool active)
    {
        // Indexed, because pooled objects go on and off every few frames and an enumerator over the list would be boxed.
        var components = target.Components;
        if (active)
        {
            _firstComponents.NoteChange(target.Serial);
            if (_deferAwakeDepth == 0 && HasUnawakened(components)) FlushPendingAwake();
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour behaviour) Relist(behaviour);
            return;
        }
        // Routines end when their object goes inactive; timed calls keep running.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour) continue;
            _engine.Routines.StopAll(behaviour);
            Relist(behaviour);
        }
    }

    /// <summary>
    /// Puts the behaviour on the lists of the hooks it is due, and takes it off the others: the start
    /// list while it is awakened, enabled, active and not started; the frame-update and physics-step lists
    /// once it has started, while it is enabled and active.
    /// </summary>
    internal void Relist(Behaviour behaviour)
    {
        var hooks = behaviour.TypeInfo.Hooks;
        bool due = behaviour.Awakened && behaviour.IsActiveAndEnabled;
        if ((hooks & StartPassHooks) != 0) Set(_pendingStarts, behaviour, behaviour.AwakeOrder, due && !behaviour.Started);
        if ((hooks & Hook.Update) != 0) Set(_updates, behaviour, behaviour.Serial, due && behaviour.Started);
        if ((hooks & Hook.FixedUpdate) != 0) Set(_fixedUpdates, behaviour, behaviour.Serial, due && behaviour.Started);
    }

    /// <summary>Moves a renamed object to its new namesakes, in its place by creation order.</summary>
    internal void OnRenamed(SceneObject target, string oldName)
    {
        if (target.IsDestroyed) return;
        _byName[oldName].Remove(target);
        var namesakes = Namesakes(target.Name);
        int index = namesakes.FindLastIndex(o => o.Serial < target.Serial);
        namesakes.Insert(index + 1, target);
    }

    internal void BeginDeferAwake() => _deferAwakeDepth++;

    internal void EndDeferAwake()
    {
        if (--_deferAwakeDepth == 0) FlushPendingAwake();
    }

    /// <summary>Start hooks, in awake order, for every awakened behaviour that is active and enabled and has not started.</summary>
    internal void RunPendingStarts()
    {
        // Behaviours awakened during these start hooks start in the next frame.
        long awakenedBefore = _nextAwakeOrder;
        _pendingStarts.BeginWalk();
        try
        {
            while (_pendingStarts.Next(awakenedBefore) is { } behaviour)
            {
                behaviour.Started = true;
                Relist(behaviour);
                if (behaviour.TypeInfo.Has(Hook.Start)) _engine.Guard(behaviour, Hook.Start, static b => b.Start());
            }
        }
        finally
        {
            _pendingStarts.EndWalk();
        }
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
        behaviour.AwakeOrder = _nextAwakeOrder++;
        // Listed before the hook, so that it starts even if its awake hook fails; a hook that disables
        // or deactivates it takes it off again.
        Relist(behaviour);
        if (behaviour.TypeInfo.Has(Hook.Awake)) _engine.Guard(behaviour, Hook.Awake, static b => b.Awake());
    }

    private static bool HasUnawakened(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Awakened: false, Destroyed: false }) return true;
        return false;
    }

    private static void Set(BehaviourList list, Behaviour behaviour, long key, bool listed)
    {
        if (listed) list.Add(behaviour, key);
        else list.Remove(key);
    }

    private void DestroyTree(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.IsDestroyed = true;
        _engine.Counters.ObjectsDestroyed++;
        _destroyedObjects.Add(target);
        _namesakesWithDestroyed.Add(_byName[target.Name]);
        DestroyChildren(target);
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour) continue;
            _engine.Routines.StopAll(behaviour);
            _engine.TimedCalls.Cancel(behaviour, null);
            if (behaviour.Awakened && behaviour.TypeInfo.Has(Hook.Destroy)) _engine.Guard(behaviour, Hook.Destroy, static b => b.OnDestroy());
            behaviour.Destroyed = true;
            _destroyedBehaviours.Add(behaviour);
            _destroyedBeforeAwake |= !behaviour.Awakened;
            Relist(behaviour);
        }
        for (int i = 0; i < components.Count; i++) components[i].OnDetached();
        if (target.Parent is { IsDestroyed: false }) target.DetachFromParent();
    }

    /// <summary>
    /// Over a copy, because destruction hooks may re-parent children. The copies share one list used as
    /// a stack: each level works on its own stretch at the end and cuts the list back when done.
    /// </summary>
    private void DestroyChildren(SceneObject target)
    {
        int start = _childrenBeingDestroyed.Count;
        _childrenBeingDestroyed.AddRange(target.Children);
        int end = _childrenBeingDestroyed.Count;
        try
        {
            for (int i = start; i < end; i++) DestroyTree(_childrenBeingDestroyed[i]);
        }
        finally
        {
            _childrenBeingDestroyed.RemoveRange(start, _childrenBeingDestroyed.Count - start);
        }
    }

    private List<SceneObject> Namesakes(string name)
    {
        if (!_byName.TryGetValue(name, out var namesakes)) _byName[name] = namesakes = [];
        return namesakes;
    }

    private void Compact()
    {
        RemoveDestroyed(_objects, _destroyedObjects, static o => o.Serial, static (x, y) => x.Serial.CompareTo(y.Serial));
        RemoveDestroyed(_behaviours, _destroyedBehaviours, static b => b.Serial, static (x, y) => x.Serial.CompareTo(y.Serial));
        foreach (var namesakes in _namesakesWithDestroyed) namesakes.RemoveAll(static o => o.IsDestroyed);
        _namesakesWithDestroyed.Clear();
        if (_destroyedBeforeAwake) _pendingAwake.RemoveAll(static b => b.Destroyed);
        _destroyedBeforeAwake = false;
    }

    /// <summary>
    /// Takes the destroyed out of a list kept in creation order without reading every item: the list is
    /// shifted down from the first destroyed one, which for objects that lived briefly is near its end.
    /// </summary>
    private static void RemoveDestroyed<T>(List<T> list, List<T> destroyed, Func<T, long> serial, Comparison<T> byCreation) where T : class
    {
        if (destroyed.Count == 0) return;
        destroyed.Sort(byCreation);
        var items = CollectionsMarshal.AsSpan(list);
        int first = FirstAtOrAfter(items, serial(destroyed[0]), serial);
        int kept = first, next = 0;
        for (int i = first; i < items.Length; i++)
        {
            if (next < destroyed.Count && ReferenceEquals(items[i], destroyed[next])) next++;
            else items[kept++] = items[i];
        }
        list.RemoveRange(kept, list.Count - kept);
        destroyed.Clear();
    }

    private static int FirstAtOrAfter<T>(Span<T> items, long key, Func<T, long> serial)
    {
        int low = 0, high = items.Length;
        while (low < high)
        {
            int middle = low + ((high - low) >> 1);
            if (serial(items[middle]) < key) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
