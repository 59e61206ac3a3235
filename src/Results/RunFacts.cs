namespace Merla.Contracts;

/// <summary>
/// What a board ranks runs apart by, read from a record's run data: its mode, graphics renderer, render
/// size and clock, and the presets its tests were drawn with. A record without run data (older rows,
/// other callers) has none of them.
/// </summary>
public sealed record RunFacts(string? Mode, string? Renderer, string? Size, string? Clock, string? Preset = null)
{
    public static readonly RunFacts None = new(null, null, null, null);

    public static RunFacts Of(string? data) =>
        RunRecord.TryParse(data, out var run, out _) && run is { HasReadableTests: true } ? Of(run) : None;

    public static RunFacts Of(RunRecord run) => new(run.Mode, run.Graphics?.Renderer, run.RenderSize, run.Clock, PresetOf(run));

    /// <summary>
    /// "High" when every test was drawn at High, else each test's preset in test order: "Medium / High / High";
    /// null without tests. A test the driver drew with another sample count than its preset asks for is
    /// ranked under the count drawn: "High (4x drawn)".
    /// </summary>
    public static string? PresetOf(RunRecord run)
    {
        var presets = run.Tests.OrderBy(t => t.Test).Select(PresetAsDrawn).ToArray();
        if (presets.Length == 0) return null;
        return presets.Distinct().Count() == 1 ? presets[0] : string.Join(" / ", presets);
    }

    private static string PresetAsDrawn(RunTestRecord test) =>
        test.SamplesDiffer ? test.Preset + " (" + test.Samples.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x drawn)" : test.Preset;
}
