namespace Merla.Platform.Core;

/// <summary>A named, tagged object of the scene graph with a transform, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _children = [];
    private bool _activeSelf = true;
    private string _name;

    internal SceneObject(Engine engine, string name, long serial)
    {
        Engine = engine;
        _name = name;
        Serial = serial;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Engine Engine { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            Engine.Scenes.OnRenamed(this, old);
        }
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Creation order, used to break ties so that every walk over objects is stable.</summary>
    public long Serial { get; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool SurvivesSceneLoads { get; set; }

    /// <summary>Path from the root, "Canvas/Panel/Label".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activation takes effect at once, so that a pool item taken in this frame is no longer free.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        Engine.Scenes.OnComponentAdded(this);
        if (component is Behaviour behaviour) Engine.Scenes.RegisterBehaviour(behaviour);
        return component;
    }

    /// <summary>Takes a plain component (a collider, a renderer) off this object at once; behaviours go with their object.</summary>
    public void RemoveComponent(Component component)
    {
        if (component is Behaviour) throw new InvalidOperationException($"{component.GetType().Name} is a behaviour; destroy its object instead.");
        if (!_components.Remove(component)) throw new ArgumentException($"{component.GetType().Name} is not on \"{Name}\".", nameof(component));
        component.OnDetached();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match) return match;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
            if (component is T match) found.Add(match);
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>A direct or deeper child by name, or by a path such as "Panel/Label".</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            current = current.FindDescendant(part);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>Re-parents this object; with <paramref name="keepWorldPlacement"/> its world position, rotation and scale stay put.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent!.Name}\".");
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Transform.MarkStale();
        if (keepWorldPlacement)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(Safe(scale.X, parentScale.X), Safe(scale.Y, parentScale.Y), Safe(scale.Z, parentScale.Z));
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves this object to the end of its parent's children, so the UI draws it over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not { } parent) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    /// <summary>Delivers the named message to every behaviour of this object that has a method of that name.</summary>
    public void SendMessage(string methodName, object? argument = null) => SendMessage<object?>(methodName, argument);

    /// <summary>The same with a typed argument: a number reaches a method taking that type without boxing.</summary>
    public void SendMessage<T>(string methodName, T argument)
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour { Destroyed: false } behaviour)
                behaviour.TypeInfo.Send(behaviour, methodName, argument);
    }

    public override string ToString() => Path;

    internal void ForEachInTree(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < _children.Count; i++) _children[i].ForEachInTree(visit);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Transform.MarkStale();
    }

    private void RefreshActiveInHierarchy()
    {
        bool active = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (active == ActiveInHierarchy) return;
        ActiveInHierarchy = active;
        Engine.Scenes.OnActivationChanged(this, active);
        foreach (var child in _children) child.RefreshActiveInHierarchy();
    }

    private SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        foreach (var child in _children)
            if (child.FindDescendant(name) is { } deeper) return deeper;
        return null;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var component in _components)
            if (component is T match) found.Add(match);
        foreach (var child in _children) child.CollectInChildren(found, includeInactive);
    }

    private static float Safe(float value, float by) => by == 0f ? value : value / by;
}
