using System.Globalization;

namespace Merla.Contracts;

/// <summary>
/// What a reader of a test's figures must know before trusting them, one sentence each: other programs
/// took processor time, the window was resized while measuring, the driver drew another sample count
/// than the preset asks for. The report, the command line and the results pages say the same.
/// </summary>
public static class TestWarnings
{
    public static IReadOnlyList<string> Of(RunTestRecord test)
    {
        var warnings = new List<string>(3);
        if (test.Disturbance?.Warning(test.Test) is { } disturbed) warnings.Add(Sentence(disturbed));
        if (test.Resized) warnings.Add(Invariant($"Test {test.Test} was resized while measuring ({Sizes(test)}): the frames after each change were measured at the new size."));
        if (test.SamplesDiffer) warnings.Add(Invariant($"Test {test.Test} was drawn with {test.Samples} samples per pixel where {test.Preset} asks for {test.RequestedSamples}: it is ranked under the count drawn."));
        return warnings;
    }

    /// <summary>Every test's warnings in test order, one after another.</summary>
    public static IReadOnlyList<string> Of(RunRecord run) =>
        run.HasReadableTests ? run.Tests.OrderBy(t => t.Test).SelectMany(Of).ToArray() : [];

    private static string Sizes(RunTestRecord test)
    {
        var window = test.WindowSizes is { } w ? "window " + string.Join(", then ", w) : null;
        var view = test.ViewSizes is { } v ? "3D view " + string.Join(", then ", v) : null;
        return string.Join("; ", new[] { window, view }.Where(s => s is not null));
    }

    private static string Sentence(string text) => char.ToUpperInvariant(text[0]) + text[1..] + ".";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
