using Merla.Platform.Audio;
using Merla.Platform.Input;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Platform.Core;

/// <summary>
/// A component with engine hooks. Only hooks a class overrides are called. Hook order and timing are
/// documented on <see cref="Engine.RunFrame"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private SceneManager? _scenes;

    internal BehaviourType TypeInfo { get; private set; } = null!;
    internal bool Awakened { get; set; }

    /// <summary>Its start pass has run; behaviours without start, frame-update or physics-step hooks never need one.</summary>
    internal bool Started { get; set; }

    internal bool Destroyed { get; set; }

    /// <summary>Creation order among the engine's behaviours: frame updates and physics steps run in it.</summary>
    internal long Serial { get; private set; }

    /// <summary>Awake order: start hooks run in it.</summary>
    internal long AwakeOrder { get; set; }

    /// <summary>A disabled behaviour gets no frame updates or physics steps; its start hook waits for enabling.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _scenes?.Relist(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    // Services of the engine this behaviour lives in.
    public GameTime Time => Engine.Time;
    public SceneManager Scenes => Engine.Scenes;
    public InputState Input => Engine.Input;
    public ILogger Log => Engine.Log;
    public StoredSettings Settings => Engine.Settings;
    public EngineRandom Random => Engine.Random;
    public ApplicationServices App => Engine.App;
    public AudioSystem Audio => Engine.Audio;
    public PhysicsWorld Physics => Engine.Physics;
    public RenderWorld Rendering => Engine.Rendering;
    public UiEventSystem Ui => Engine.Ui;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // Timed calls by method name, on game time.
    public void Invoke(string methodName, float delay) => Engine.TimedCalls.Schedule(this, methodName, delay, 0f);

    public void InvokeRepeating(string methodName, float firstDelay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), $"Repeating call \"{methodName}\" needs an interval above 0.");
        Engine.TimedCalls.Schedule(this, methodName, firstDelay, interval);
    }

    public void CancelInvoke(string methodName) => Engine.TimedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Engine.TimedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.TimedCalls.IsPending(this, methodName);

    // Resumable routines.
    public Routine StartRoutine(IEnumerator<Wait?> routine) => Engine.Routines.Start(this, routine, null);

    public Routine StartRoutine(string methodName, object? argument = null) =>
        Engine.Routines.Start(this, TypeInfo.InvokeRoutine(this, methodName, argument), methodName);

    public void StopRoutine(string methodName) => Engine.Routines.Stop(this, methodName);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // Scene access.
    public SceneObject Instantiate(Template template) => Scenes.Instantiate(template);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Scenes.Instantiate(template, position, rotation);

    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target is not null) Scenes.Destroy(target, delay);
    }

    internal void Bind(BehaviourType typeInfo, SceneManager scenes, long serial)
    {
        TypeInfo = typeInfo;
        _scenes = scenes;
        Serial = serial;
    }

    /// <summary>True when an optional reference is set and its object has not been destroyed.</summary>
    protected static bool IsAlive(SceneObject? sceneObject) => sceneObject is { IsDestroyed: false };
}
