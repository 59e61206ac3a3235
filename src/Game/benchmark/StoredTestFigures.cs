using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Benchmark;

/// <summary>
/// A finished test's figures in the stored settings ("testNo1_fps", "testNo1_score"), with the run
/// that wrote them beside them ("testNo1_run"): the last test reads them back only as its own run's.
/// </summary>
public static class StoredTestFigures
{
    public const string Fps = "fps";
    public const string Score = "score";
    public const string Run = "run";

    /// <summary>"testNo1_fps".</summary>
    public static string Key(int test, string figure) => "testNo" + TextForms.Int(test) + "_" + figure;

    public static void Write(StoredSettings settings, RunTestRecord test, int runTag)
    {
        settings.SetInt(Key(test.Test, Fps), test.AvgFps);
        settings.SetInt(Key(test.Test, Score), test.Score);
        settings.SetInt(Key(test.Test, Run), runTag);
    }

    /// <summary>Whether the stored figures of the test are these, written by the run <paramref name="runTag"/>.</summary>
    public static bool AreOf(StoredSettings settings, RunTestRecord test, int runTag) =>
        settings.GetInt(Key(test.Test, Run)) == runTag
        && settings.GetInt(Key(test.Test, Fps)) == test.AvgFps
        && settings.GetInt(Key(test.Test, Score)) == test.Score;
}
