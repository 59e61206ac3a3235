using System.Text.Json;
using System.Text.Json.Serialization;

namespace Merla.Contracts;

/// <summary>
/// One benchmark run with the context needed to compare it: who drew it, at what size, on which
/// graphics device and build, and each test's measured figures. The same JSON travels in the result
/// file, in a leaderboard record's "data" and to the shared board.
/// </summary>
public sealed record RunRecord
{
    public const string WindowMode = "window";
    public const string HeadlessMode = "headless";
    public const string RealClock = "real";
    public const string FixedFramesClock = "fixed-frames";

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>A UUID, unique per run; stores keep one record per run id.</summary>
    public required string RunId { get; init; }

    /// <summary><see cref="WindowMode"/> or <see cref="HeadlessMode"/> (simulation only, never ranked).</summary>
    public required string Mode { get; init; }

    /// <summary><see cref="RealClock"/>: game time follows real time; <see cref="FixedFramesClock"/>: a fixed step per drawn frame.</summary>
    public string Clock { get; init; } = RealClock;

    public required string AppVersion { get; init; }

    /// <summary>Local date and time of the run's end, ISO 8601 with the offset.</summary>
    public required string Date { get; init; }

    /// <summary>"1280x720": the 3D view's size before the presets' render scale, as the backend drew it (the fixed render size, else the window's); null headless.</summary>
    public string? RenderSize { get; init; }

    public required RunGraphics Graphics { get; init; }

    public required RunMachine Machine { get; init; }

    public required IReadOnlyList<RunTestRecord> Tests { get; init; }

    /// <summary>The run's score: the integer average of the tests' scores.</summary>
    public int Score { get; init; }

    /// <summary>AVG FPS: the integer average of the tests' <see cref="RunTestRecord.AvgFps"/>, the figure the score is made of.</summary>
    public int AverageFps { get; init; }

    /// <summary>Frames per second: all the tests' frames over all their measured seconds, the figure that follows the speed.</summary>
    public double FramesPerSecond { get; init; }

    [JsonIgnore]
    public bool IsHeadless => Mode == HeadlessMode;

    /// <summary>Another program or the virtual machine's host took processor time beyond the limits during one of the tests.</summary>
    [JsonIgnore]
    public bool Disturbed => HasReadableTests && Tests.Any(test => test.Disturbed);

    /// <summary>
    /// False for a record read from JSON whose "tests" is null or holds a null: the types say that cannot
    /// be, but a file or an old board can hold it, and code that walks the tests must not meet it.
    /// </summary>
    [JsonIgnore]
    public bool HasReadableTests => Tests is not null && Tests.All(test => test is not null);

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Reads a record from JSON; false with the reason when it is not one.</summary>
    public static bool TryParse(string? json, out RunRecord? record, out string error)
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "no run record";
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize<RunRecord>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            error = $"not a run record: {e.Message}";
            return false;
        }
        error = record is null ? "not a run record" : "";
        return record is not null;
    }

    /// <summary>The score of a test from its meter's figures: ten times the sum of max, average and min.</summary>
    public static int TestScore(int maxFps, int avgFps, int minFps) => (maxFps + avgFps + minFps) * 10;

    /// <summary>The integer average, as the report computes it.</summary>
    public static int Average(IEnumerable<int> values)
    {
        int sum = 0, count = 0;
        foreach (var value in values)
        {
            sum += value;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>Frames over seconds of the tests together, to two decimals; 0 when nothing was measured.</summary>
    public static double FramesOverSeconds(IEnumerable<RunTestRecord> tests)
    {
        long frames = 0;
        double seconds = 0;
        foreach (var test in tests)
        {
            frames += test.Frames;
            seconds += test.Seconds;
        }
        return FramesOverSeconds(frames, seconds);
    }

    public static double FramesOverSeconds(long frames, double seconds) => seconds > 0 ? Math.Round(frames / seconds, 2) : 0;

    /// <summary>True when every test's score follows from its frame rates and the run's score from the tests'.</summary>
    public bool ScoreFollowsFromTests()
    {
        if (Tests.Count == 0) return false;
        foreach (var test in Tests)
            if (test.Score != TestScore(test.MaxFps, test.AvgFps, test.MinFps)) return false;
        return Score == Average(Tests.Select(t => t.Score));
    }
}
