using System.Globalization;

namespace Merla.Contracts;

/// <summary>
/// Two runs side by side: each test's figures from both, with the change from run A to run B in
/// percent, and the context in which the two differ (a different renderer or render size makes the
/// numbers a comparison of machines or settings, not of one thing). The score board,
/// `merla bench --compare` and the results pages show the same figures.
/// </summary>
public sealed class RunComparison
{
    public const string Missing = "—";
    public const string Score = "Score";
    /// <summary>The meter's running mean of per-frame rates, which the score adds up.</summary>
    public const string AverageFps = "AVG FPS";
    /// <summary>Frames over measured seconds, which follows the speed.</summary>
    public const string FramesPerSecond = "Frames per second";
    public const string MinimumFps = "Minimum fps";
    public const string MaximumFps = "Maximum fps";
    public const string OnePercentLow = "1 % low fps";
    public const string P99FrameTime = "99th pct ms";

    private RunComparison(RunRecord a, RunRecord b, IReadOnlyList<ComparisonRow> rows, IReadOnlyList<string> rankedApart, IReadOnlyList<string> otherDifferences)
    {
        A = a;
        B = b;
        Rows = rows;
        RankedApart = rankedApart;
        Differences = [.. rankedApart, .. otherDifferences];
    }

    public RunRecord A { get; }

    public RunRecord B { get; }

    /// <summary>The run's score first (test null), then each test present in either run, in test order, figure by figure.</summary>
    public IReadOnlyList<ComparisonRow> Rows { get; }

    /// <summary>"Render size: 1280x720 / 1024x768" for every piece of context the runs do not share.</summary>
    public IReadOnlyList<string> Differences { get; }

    /// <summary>The differences the board ranks runs apart by (mode, clock, graphics renderer, render size), first among <see cref="Differences"/>.</summary>
    public IReadOnlyList<string> RankedApart { get; }

    public static RunComparison Of(RunRecord a, RunRecord b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var rows = new List<ComparisonRow> { new(null, Score, a.Score, b.Score) };
        foreach (int test in a.Tests.Concat(b.Tests).Select(t => t.Test).Distinct().Order())
        {
            var first = a.Tests.FirstOrDefault(t => t.Test == test);
            var second = b.Tests.FirstOrDefault(t => t.Test == test);
            rows.Add(new(test, Score, first?.Score, second?.Score));
            rows.Add(new(test, AverageFps, first?.AvgFps, second?.AvgFps));
            rows.Add(new(test, FramesPerSecond, FramesOverSeconds(first), FramesOverSeconds(second)));
            rows.Add(new(test, MinimumFps, first?.MinFps, second?.MinFps));
            rows.Add(new(test, MaximumFps, first?.MaxFps, second?.MaxFps));
            rows.Add(new(test, OnePercentLow, first?.OnePercentLowFps, second?.OnePercentLowFps));
            rows.Add(new(test, P99FrameTime, first?.P99FrameMs, second?.P99FrameMs));
        }
        var rankedApart = new List<string>();
        Check(rankedApart, "Mode", a.Mode, b.Mode);
        Check(rankedApart, "Clock", a.Clock, b.Clock);
        Check(rankedApart, "Graphics", a.Graphics?.Renderer, b.Graphics?.Renderer);
        Check(rankedApart, "Render size", a.RenderSize, b.RenderSize);
        var others = new List<string>();
        Check(others, "Presets", Presets(a), Presets(b));
        Check(others, "Device", a.Machine?.DeviceName, b.Machine?.DeviceName);
        return new RunComparison(a, b, rows, rankedApart, others);
    }

    /// <summary>From the frames and seconds, which records made before they carried the figure also hold; null when not measured.</summary>
    private static double? FramesOverSeconds(RunTestRecord? test) => test is { Seconds: > 0 } ? RunRecord.FramesOverSeconds(test.Frames, test.Seconds) : null;

    /// <summary>The change from <paramref name="from"/> to <paramref name="to"/> in percent; null when either is missing or it is no finite change (from 0 to more).</summary>
    public static double? PercentChange(double? from, double? to)
    {
        if (from is not { } a || to is not { } b) return null;
        if (a == b) return 0;
        if (a == 0) return null;
        double change = (b - a) / Math.Abs(a) * 100.0;
        return double.IsFinite(change) ? change : null;
    }

    /// <summary>"+12.5 %", "-3.0 %", "0.0 %", or "—" when there is no change to give.</summary>
    public static string PercentText(double? change)
    {
        if (change is not { } value) return Missing;
        double rounded = Math.Round(value, 1, MidpointRounding.AwayFromZero);
        return (rounded > 0 ? "+" : "") + (rounded == 0 ? 0.0 : rounded).ToString("0.0", CultureInfo.CurrentCulture) + " %";
    }

    /// <summary>The score rows only: the run first, then each test.</summary>
    public IEnumerable<ComparisonRow> ScoreRows => Rows.Where(r => r.Figure == Score);

    private static void Check(List<string> differences, string what, string? first, string? second)
    {
        if (!string.Equals(first, second, StringComparison.Ordinal)) differences.Add($"{what}: {first ?? Missing} / {second ?? Missing}");
    }

    private static string Presets(RunRecord run) => string.Join(", ", run.Tests.OrderBy(t => t.Test).Select(t => t.Preset));
}
