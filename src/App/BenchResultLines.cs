using System.Globalization;

namespace Merla.App;

/// <summary>
/// The lines that tools driving `merla bench` read: one per test with its frames per second (frames
/// over measured seconds), then the final score, each with its unit. Result parsers match them word
/// by word (packaging/pts/merla/results-definition.xml), so their wording stays as it is.
/// </summary>
internal static class BenchResultLines
{
    public const string Prefix = "Result:";

    /// <summary>Printed in their place after a headless run, worded so that no parser takes it for a result.</summary>
    public const string NoneHeadless = "No results for comparison: a headless run measures the simulation, not the graphics.";

    public static IEnumerable<string> For(RunRecord record)
    {
        foreach (var test in record.Tests)
            yield return $"{Prefix} test {test.Test} frames per second: {FramesPerSecond(test)}";
        yield return string.Create(CultureInfo.InvariantCulture, $"{Prefix} final score: {record.Score} points");
    }

    private static string FramesPerSecond(RunTestRecord test) =>
        test.Seconds > 0 ? string.Create(CultureInfo.InvariantCulture, $"{test.FramesPerSecond:0.00} fps") : "not measured";
}
