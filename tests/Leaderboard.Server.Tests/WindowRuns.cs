using System.Text.Json;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>The run records of real window runs (`merla bench --json` under Xvfb, on each clock), kept in Runs/.</summary>
public static class WindowRuns
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Runs");

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.json").Order()) names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    /// <summary>The run record of one result file.</summary>
    public static RunRecord Load(string name)
    {
        using var result = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, name + ".json")));
        var json = result.RootElement.GetProperty("run").GetRawText();
        Assert.True(RunRecord.TryParse(json, out var run, out var error), error);
        return run!;
    }

    /// <summary>A run whose test and run scores are made to follow from its figures again, so that only the figures can be at fault.</summary>
    public static RunRecord Rescored(RunRecord run)
    {
        var tests = run.Tests.Select(t => t is null ? null! : t with { Score = RunRecord.TestScore(t.MaxFps, t.AvgFps, t.MinFps) }).ToArray();
        var measured = tests.Where(t => t is not null).ToArray();
        return run with
        {
            Tests = tests, Score = RunRecord.Average(measured.Select(t => t.Score)), AverageFps = RunRecord.Average(measured.Select(t => t.AvgFps)),
            FramesPerSecond = run.FramesPerSecond == 0 ? 0 : RunRecord.FramesOverSeconds(measured),
        };
    }
}
