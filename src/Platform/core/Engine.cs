using Merla.Platform.Ads;
using Merla.Platform.Audio;
using Merla.Platform.Device;
using Merla.Platform.Input;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

namespace Merla.Platform.Core;

/// <summary>
/// One running game: time, scenes, input, physics, sound, stored settings and log. Nothing here is
/// static, so several engines can run side by side.
/// </summary>
public sealed class Engine
{
    private readonly EngineOptions _options;
    private double _physicsClock;
    private bool _quitHooksRan;

    public Engine(EngineOptions? options = null)
    {
        _options = options ?? new EngineOptions();
        Logging = _options.Logging ?? new LoggerFactory([], new LoggerFilterOptions { MinLevel = _options.LogLevel });
        Log = Logging.CreateLogger(LogCategory);
        Time = new GameTime();
        Scenes = new SceneManager(this);
        TimedCalls = new TimedCallScheduler(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem();
        Random = new EngineRandom(_options.RandomSeed);
        var dataPath = _options.DataPath;
        Rendering = new RenderWorld(dataPath ?? "", Counters);
        Ui = new UiEventSystem(this) { Raycaster = Physics };
        App = new ApplicationServices(_options.Platform, _options.IsEditor, dataPath ?? "");
        Device = new DeviceServices(_options.Platform, Log, _options.DeviceSystem ?? DeviceSystem.Linux(_options.SystemRoot));
        Ads = new AdvertisingService(_options.Ads, Log);
        Settings = new StoredSettings(dataPath is null ? null : System.IO.Path.Combine(dataPath, "settings.json"), Log);
    }

    /// <summary>The category of the engine's and the game's lines.</summary>
    public const string LogCategory = "Merla";

    /// <summary>Where the log goes; add a provider to see the lines somewhere else too.</summary>
    public ILoggerFactory Logging { get; }

    public ILogger Log { get; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public StoredSettings Settings { get; }
    public EngineRandom Random { get; }
    public ApplicationServices App { get; }
    public DeviceServices Device { get; }
    public TimedCallScheduler TimedCalls { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Clones, destructions, routines, timed calls and material copies so far.</summary>
    public EngineCounters Counters { get; } = new();

    /// <summary>Test advertisements for the application's ad account.</summary>
    public AdvertisingService Ads { get; }

    /// <summary>Cameras, renderers, effects, lighting, quality and screenshots: what the backend draws.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>Canvases and the pointer's routing to UI elements.</summary>
    public UiEventSystem Ui { get; }

    /// <summary>What the application adds for its components, such as the game's leaderboard.</summary>
    public EngineServices Services { get; } = new();

    /// <summary>Draws each frame; null when running headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds. The order of a frame:
    /// input; sound sources and advertisements move on by the real time that passed; physics steps (fixed steps of game
    /// time, with contacts); pointer events; pending start hooks; frame updates; timed calls and routine
    /// resumptions; particles and UI slides; drawing; end-of-frame waits; destructions (and the renderers'
    /// list letting go of the destroyed); the scene load, if one was requested.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime < 0f || !float.IsFinite(unscaledDeltaTime))
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), "Frame time must be a finite value of 0 or more.");
        Time.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        Audio.Advance(unscaledDeltaTime);
        Ads.Advance(unscaledDeltaTime);
        Time.AdvanceGameTime();
        RunPhysicsSteps();
        Ui.ProcessPointer();
        Scenes.RunPendingStarts();
        RunUpdates();
        TimedCalls.RunDue();
        Routines.ResumeTimed();
        Rendering.AdvanceEffects(Time.DeltaTime);
        Renderer?.Draw(this);
        Routines.ResumeEndOfFrame();
        Scenes.QueueDueDestructions(Time.ElapsedPrecise);
        Scenes.ApplyDestructions();
        Rendering.SettleRemovals();
        Scenes.ApplySceneLoad();
    }

    /// <summary>Runs every application-quit hook once, then destroys every object.</summary>
    public void Shutdown()
    {
        if (_quitHooksRan) return;
        _quitHooksRan = true;
        var behaviours = Scenes.Behaviours.ToArray();
        foreach (var behaviour in behaviours)
            if (behaviour.Awakened && !behaviour.Destroyed && behaviour.TypeInfo.Has(Hook.ApplicationQuit))
                Guard(behaviour, Hook.ApplicationQuit, static b => b.OnApplicationQuit());
        Scenes.DestroyEverything();
    }

    internal void Guard(Behaviour behaviour, Hook hook, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e) when (!_options.RethrowHookErrors)
        {
            ReportHookFailure(behaviour, hook.ToString(), e);
        }
    }

    /// <summary>A hook with an argument (a contact), without a closure to allocate.</summary>
    internal void Guard<T>(Behaviour behaviour, Hook hook, Action<Behaviour, T> call, T argument)
    {
        try
        {
            call(behaviour, argument);
        }
        catch (Exception e) when (!_options.RethrowHookErrors)
        {
            ReportHookFailure(behaviour, hook.ToString(), e);
        }
    }

    internal void Guard(Behaviour behaviour, Action<Behaviour> call, string methodName)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e) when (!_options.RethrowHookErrors)
        {
            ReportHookFailure(behaviour, methodName, e);
        }
    }

    internal void ReportHookFailure(Behaviour behaviour, string what, Exception e)
    {
        if (_options.RethrowHookErrors) throw new HookException($"{behaviour.GetType().Name} on \"{behaviour.SceneObject.Path}\" failed in {what}: {e.Message}", e);
        Log.Error($"{behaviour.GetType().Name} on \"{behaviour.SceneObject.Path}\" failed in {what}: {e}");
    }

    private void RunPhysicsSteps()
    {
        _physicsClock += Time.DeltaTime;
        int steps = 0;
        while (_physicsClock >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0f)
        {
            _physicsClock -= Time.FixedDeltaTime;
            if (++steps > _options.MaxPhysicsStepsPerFrame)
            {
                _physicsClock = 0;
                break;
            }
            Time.EnterPhysicsStep();
            try
            {
                RunFixedUpdates();
                Physics.Step();
            }
            finally
            {
                Time.LeavePhysicsStep();
            }
        }
    }

    private void RunFixedUpdates() => Walk(Scenes.FixedUpdates, Hook.FixedUpdate, static b => b.FixedUpdate());

    private void RunUpdates() => Walk(Scenes.Updates, Hook.Update, static b => b.Update());

    private void Walk(BehaviourList list, Hook hook, Action<Behaviour> call)
    {
        list.BeginWalk();
        try
        {
            while (list.Next() is { } behaviour) Guard(behaviour, hook, call);
        }
        finally
        {
            list.EndWalk();
        }
    }
}
