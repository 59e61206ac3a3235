using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// A finished test's figures in the stored settings ("testNo1_fps", "testNo1_score"). They are written
/// for whoever reads the settings; a run never reads them back, since another process on the same
/// data folder may have written them since: its score comes from its own measurements.
/// </summary>
public static class StoredTestFigures
{
    public const string Fps = "fps";
    public const string Score = "score";

    /// <summary>"testNo1_fps".</summary>
    public static string Key(int test, string figure) => "testNo" + TextForms.Int(test) + "_" + figure;

    public static void Write(StoredSettings settings, RunTestRecord test)
    {
        settings.SetInt(Key(test.Test, Fps), test.AvgFps);
        settings.SetInt(Key(test.Test, Score), test.Score);
    }
}
