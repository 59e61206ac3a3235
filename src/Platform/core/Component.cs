namespace Merla.Platform.Core;

/// <summary>A part of a scene object. Behaviours add hooks; plain components (colliders, renderers) only hold data.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    /// <summary>The engine of the object it sits on; null before it is attached.</summary>
    internal Engine? AttachedEngine => _sceneObject?.Engine;

    /// <summary>False once the owning object has been destroyed.</summary>
    public bool Exists => _sceneObject is { IsDestroyed: false };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once the component sits on its object, before any hook.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the owner is destroyed, after the behaviours' destruction hooks.</summary>
    internal virtual void OnDetached() { }

    /// <summary>True when <paramref name="component"/> is set and its object still exists.</summary>
    public static bool IsAlive(Component? component) => component is not null && component.Exists;
}
