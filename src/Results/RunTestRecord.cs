namespace Merla.Contracts;

/// <summary>One test of a run: its preset and drawing context and the figures its meter measured.</summary>
public sealed record RunTestRecord
{
    public required int Test { get; init; }

    public required string Scene { get; init; }

    /// <summary>The quality preset's name.</summary>
    public required string Preset { get; init; }

    /// <summary>"1280x720": the window during the test; null headless.</summary>
    public string? WindowSize { get; init; }

    /// <summary>"1280x720": the size the 3D view was drawn at before the preset's render scale, as the run's; null headless.</summary>
    public string? RenderSize { get; init; }

    /// <summary>"1280x720": the 3D view's target after the render scale; null headless.</summary>
    public string? ViewSize { get; init; }

    public float RenderScale { get; init; }

    /// <summary>Samples per pixel of the 3D view as the driver made its framebuffer (queried, not asked for); 0 headless.</summary>
    public int Samples { get; init; }

    /// <summary>Samples per pixel the preset asked for (1 without multisampling); null in records made before it was kept.</summary>
    public int? RequestedSamples { get; init; }

    /// <summary>The window or the 3D view changed size while the meter sampled; the frames after it were measured at the new size.</summary>
    public bool Resized { get; init; }

    /// <summary>Every window size drawn while sampling, in order, when there was more than one; null otherwise.</summary>
    public IReadOnlyList<string>? WindowSizes { get; init; }

    /// <summary>Every size the 3D view was drawn at while sampling (after the render scale), in order, when there was more than one; null otherwise.</summary>
    public IReadOnlyList<string>? ViewSizes { get; init; }

    /// <summary>What else the machine did during the test; null in records made before it was measured.</summary>
    public TestDisturbance? Disturbance { get; init; }

    /// <summary>What the .NET runtime did in the process during the test; null in records made before it was counted.</summary>
    public TestRuntime? Runtime { get; init; }

    /// <summary>The test's figures may be low: other programs or the host took processor time beyond the limits.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool Disturbed => Disturbance is { Disturbed: true };

    /// <summary>The driver drew another sample count than the preset asked for.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool SamplesDiffer => RequestedSamples is { } asked && Samples > 0 && Math.Max(asked, 1) != Samples;

    public int Score { get; init; }
    public int MaxFps { get; init; }
    public int MinFps { get; init; }

    /// <summary>AVG FPS: the meter's running mean of its per-frame rates, truncated; what the score adds up.</summary>
    public int AvgFps { get; init; }

    /// <summary>Frames per second: <see cref="Frames"/> over <see cref="Seconds"/>, to two decimals; what follows the speed.</summary>
    public double FramesPerSecond { get; init; }

    /// <summary>Frames the meter sampled and the real seconds they took.</summary>
    public long Frames { get; init; }
    public double Seconds { get; init; }

    /// <summary>Frames that took over a second, which the meter samples as 0 fps, and the seconds they took.</summary>
    public long LongFrames { get; init; }
    public double LongFrameSeconds { get; init; }

    /// <summary>Seconds over frames, in milliseconds: what the frame log's frame times average to.</summary>
    public double MeanFrameMs { get; init; }

    public double MedianFrameMs { get; init; }
    public double P95FrameMs { get; init; }
    public double P99FrameMs { get; init; }
    public double OnePercentLowFps { get; init; }

    /// <summary>Frames longer than four times the running median while sampling.</summary>
    public int Stalls { get; init; }

    /// <summary>Graphics resources the backend still had to create while the meter sampled.</summary>
    public long ResourcesCreated { get; init; }

    /// <summary>The rate sat at the display's refresh rate or at the meter's own target: it measures a cap, not the machine.</summary>
    public bool Capped { get; init; }

    /// <summary>The frame-time graph's points in milliseconds (<see cref="FrameTimeSeries"/>); null in records made before it was kept.</summary>
    public IReadOnlyList<float>? FrameTimesMs { get; init; }
}
