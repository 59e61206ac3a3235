using System.Globalization;

namespace Merla.Contracts;

/// <summary>
/// What no real window run can report, from how the meter and the battles work: the meter holds frames
/// to <see cref="TargetFrameRate"/>, samples each frame as 1 / its seconds truncated to an integer, and
/// starts its minimum at <see cref="MinimumCeiling"/>; a battle cannot end before
/// <see cref="ShortestBattle"/>. Every bound allows for that truncation and for the record's rounding, so
/// a run the meter measured passes by construction. A forgery that is consistent with all of them still
/// passes: these rules refuse the impossible, not the unlikely.
/// </summary>
public static class RunPlausibility
{
    /// <summary>The frame rate the meter asks of the engine: no drawn frame is shorter than its share of a second.</summary>
    private const int TargetFrameRate = WindowScoreLimit.TargetFrameRate;

    /// <summary>The meter's minimum starts here and only a lower positive sample lowers it.</summary>
    private const int MinimumCeiling = WindowScoreLimit.MinimumCeiling;

    /// <summary>Game seconds before the meter starts sampling.</summary>
    public const float MeterStartDelay = 3f;

    /// <summary>The benchmark battles play at this multiple of real time.</summary>
    public const float GameSpeed = 3f;

    /// <summary>The longest game time one frame can move on: the engine caps a frame's time at a third of a second.</summary>
    public const float LongestFrameGameSeconds = GameSpeed / 3f;

    /// <summary>Game seconds a drawn frame moves on in a fixed-frames run (before the game speed).</summary>
    public const float FixedFrameStep = 1f / 60f;

    /// <summary>Rounding of the record's seconds (6 decimals) and frame times (3 decimals), and the float arithmetic of a sample.</summary>
    private const double SecondsRounding = 5e-7;
    private const double MillisecondsRounding = 5e-4;
    private const double FloatError = 1e-6;

    /// <summary>
    /// The earliest game second each test's battle can end: lost when the first wave's enemies that bring the
    /// base's 100 health down have all been released (before they even travel), which comes before the
    /// earliest win (every wave released and cleared). Test 1 releases a jeep (10 damage) every 2 s from 5 s,
    /// tests 2 and 3 every second from 5 s: the tenth at 23 s and 14 s.
    /// </summary>
    private static readonly float[] ShortestBattles = [23f, 14f, 14f];

    /// <summary>The earliest game second the battle of test <paramref name="test"/> (1 to 3) can end.</summary>
    public static float ShortestBattle(int test) => ShortestBattles[test - 1];

    /// <summary>Each rule the run breaks, by field ("data.tests[1].maxFps"), with the reason; empty when it could be real.</summary>
    public static IReadOnlyDictionary<string, string> Check(RunRecord run, string field = "data")
    {
        var faults = new Dictionary<string, string>();
        if (run.Mode != RunRecord.WindowMode)
            faults[field + ".mode"] = run.IsHeadless ? "a headless run measures the simulation, not graphics, and is not ranked" : $"\"{run.Mode}\" is not a mode";
        if (run.Clock is not (RunRecord.RealClock or RunRecord.FixedFramesClock)) faults[field + ".clock"] = $"\"{run.Clock}\" is not a clock";
        if (string.IsNullOrWhiteSpace(run.Graphics?.Renderer)) faults[field + ".graphics.renderer"] = "is missing";
        if (!RenderSizeText.IsWellFormed(run.RenderSize)) faults[field + ".renderSize"] = "is missing or not WIDTHxHEIGHT";
        if (run.Machine is null) faults[field + ".machine"] = "is missing";
        if (run.Tests is null || run.Tests.Count == 0)
        {
            faults[field + ".tests"] = "is missing";
            return faults;
        }
        var seen = new HashSet<int>();
        for (int i = 0; i < run.Tests.Count; i++)
        {
            var prefix = $"{field}.tests[{i}]";
            if (run.Tests[i] is not { } test) faults[prefix] = "is not a test";
            else if (test.Test is < 1 or > 3 || !seen.Add(test.Test)) faults[prefix + ".test"] = "is not test 1, 2 or 3, each once";
            else CheckTest(test, run.Clock, prefix, faults);
            if (run.Tests[i] is { } graphed && FrameTimeSeries.Problem(graphed.FrameTimesMs) is { } problem) faults.TryAdd(prefix + ".frameTimesMs", problem);
            else if (run.Tests[i] is { } measured && !faults.Keys.Any(k => k.StartsWith(prefix, StringComparison.Ordinal))) RunConsistency.CheckTest(measured, prefix, faults);
        }
        if (faults.Count == 0 && !run.ScoreFollowsFromTests()) faults[field + ".tests"] = "the run's score does not follow from its tests' frame rates";
        if (run.HasReadableTests) RunConsistency.CheckRun(run, field, faults);
        return faults;
    }

    private static void CheckTest(RunTestRecord test, string clock, string prefix, Dictionary<string, string> faults)
    {
        void Fault(string name, string reason) => faults.TryAdd($"{prefix}.{name}", reason);
        if (test.MaxFps < 0 || test.AvgFps < 0 || test.MinFps < 0 || test.Frames < 1 || test.LongFrames < 0 || !(test.Seconds > 0) || !double.IsFinite(test.Seconds))
        {
            Fault("frames", "a test's frames, seconds and frame rates are positive numbers");
            return;
        }
        if (test.MaxFps > TargetFrameRate) Fault("maxFps", $"is above the meter's ceiling of {TargetFrameRate} fps");
        if (test.MinFps > MinimumCeiling) Fault("minFps", $"is above the meter's starting minimum of {MinimumCeiling} fps");
        if (test.AvgFps > test.MaxFps) Fault("avgFps", "is above maxFps");
        if (test.OnePercentLowFps > TargetFrameRate * (1 + FloatError)) Fault("onePercentLowFps", $"is above the meter's ceiling of {TargetFrameRate} fps");

        // Frames over a second are sampled as 0 fps; every other frame took at most 1 / minFps seconds.
        long frames = test.Frames, longFrames = test.LongFrames, shortFrames = frames - longFrames;
        double seconds = test.Seconds + SecondsRounding, shortSeconds = test.Seconds - test.LongFrameSeconds - 2 * SecondsRounding;
        if (longFrames > frames || test.LongFrameSeconds < longFrames - 2 * SecondsRounding || test.LongFrameSeconds > seconds || (longFrames == 0 && test.LongFrameSeconds != 0))
        {
            Fault("longFrames", "does not fit the test's frames and seconds (each took over a second)");
            return;
        }
        double rate = frames / seconds;
        if (rate > TargetFrameRate * (1 + FloatError)) Fault("frames", $"frames over seconds is above the meter's ceiling of {TargetFrameRate} fps");
        // The mean of truncated samples is at least the frames over seconds, less one for the truncation and one for the mean's.
        if (test.AvgFps + 2 <= rate * (1 - FloatError)) Fault("avgFps", Invariant($"is lower than frames over seconds ({rate:0.0}) allows"));
        // Every frame that was not over a second sampled at least minFps.
        if (test.MinFps > 0 && test.AvgFps < shortFrames * test.MinFps / frames) Fault("avgFps", "is below minFps");
        if (test.MinFps > 0 && shortFrames < shortSeconds * test.MinFps * (1 - FloatError) - 1) Fault("frames", "are fewer than seconds times minFps");
        CheckFrameTime(test, Fault);
        CheckDuration(test, clock, Fault);
    }

    /// <summary>The 99th percentile is the mean of real frames: no faster than maxFps allows, no slower than minFps allows unless a frame took over a second.</summary>
    private static void CheckFrameTime(RunTestRecord test, Action<string, string> fault)
    {
        double fastestMs = 1000.0 / (test.MaxFps + 1);
        if (test.P99FrameMs < fastestMs * (1 - FloatError) - MillisecondsRounding) fault("p99FrameMs", "is faster than maxFps allows");
        if (test.MinFps > 0 && test.LongFrames == 0 && test.P99FrameMs > 1000.0 / test.MinFps * (1 + FloatError) + MillisecondsRounding)
            fault("p99FrameMs", "is slower than minFps allows");
    }

    /// <summary>The meter samples from its start delay until the battle ends, which takes game time that the clock turns into real seconds or frames.</summary>
    private static void CheckDuration(RunTestRecord test, string clock, Action<string, string> fault)
    {
        double gameSeconds = ShortestBattle(test.Test) - MeterStartDelay;
        if (clock == RunRecord.FixedFramesClock)
        {
            double frames = (gameSeconds - FixedFrameStep * GameSpeed) / (FixedFrameStep * GameSpeed);
            if (test.Frames < frames) fault("frames", Invariant($"are fewer than test {test.Test}'s battle draws on fixed frames (at least {Math.Ceiling(frames):0})"));
        }
        else
        {
            double seconds = (gameSeconds - LongestFrameGameSeconds) / GameSpeed;
            if (test.Seconds + SecondsRounding < seconds) fault("seconds", Invariant($"are shorter than test {test.Test}'s battle can last ({seconds:0.0} s)"));
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
