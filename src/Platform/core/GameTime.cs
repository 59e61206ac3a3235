namespace Merla.Platform.Core;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>) and real time. Engine-wide settings here
/// (time scale, target frame rate, screen sleep, running in the background) outlive scenes.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Real seconds of one frame that game time follows at most (a third of a second).</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _maximumDeltaTime = DefaultMaximumDeltaTime;
    private float _deltaTime;
    private bool _inPhysicsStep;
    private float? _frameStep;

    /// <summary>Game seconds since the previous frame; during a physics step, the fixed step.</summary>
    public float DeltaTime => _inPhysicsStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds since the previous frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public float Elapsed => (float)ElapsedPrecise;

    public double ElapsedPrecise { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledElapsed { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>
    /// A frame longer than this (a scene load, a stall) moves game time on as if it had lasted this
    /// long, times the time scale, so one slow frame cannot throw the battle seconds forward; real
    /// time (<see cref="UnscaledDeltaTime"/>) always stays as measured.
    /// </summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The maximum frame time must be a finite value above 0.");
    }

    /// <summary>
    /// When set, every frame moves game time on by this many seconds (times the time scale), however
    /// long it really took, so that a run draws the same frames on any machine; null follows real time.
    /// <see cref="UnscaledDeltaTime"/> stays the measured time either way.
    /// </summary>
    public float? FrameStep
    {
        get => _frameStep;
        set => _frameStep = value is null or (> 0f and < float.PositiveInfinity) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A frame step must be a finite value above 0.");
    }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>0 stops game time; 3 runs it three times as fast.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite value of 0 or more.");
    }

    /// <summary>Frames per second the host aims for; -1 runs as fast as the machine can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds before the screen may sleep; -1 never sleeps, -2 follows the system setting.</summary>
    public int SleepTimeout { get; set; } = -2;

    public bool RunInBackground { get; set; }

    public bool InPhysicsStep => _inPhysicsStep;

    internal void BeginFrame(float unscaledDeltaTime)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDeltaTime;
        UnscaledElapsed += unscaledDeltaTime;
        _deltaTime = (_frameStep ?? MathF.Min(unscaledDeltaTime, _maximumDeltaTime)) * _timeScale;
    }

    /// <summary>Game time moves on by the frame's scaled time, before the physics steps are counted out.</summary>
    internal void AdvanceGameTime() => ElapsedPrecise += _deltaTime;

    internal void EnterPhysicsStep() => _inPhysicsStep = true;

    internal void LeavePhysicsStep() => _inPhysicsStep = false;
}
