using Merla.App;
using Merla.Game.Tests;
using Merla.Game.Tests.Benchmark;
using Merla.Platform.Storage;

namespace Merla.App.Tests;

public sealed class BenchCompareTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("merla-bench-compare-").FullName;
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private string Write(string name, string json)
    {
        var path = Path.Combine(_data, name);
        File.WriteAllText(path, json);
        return path;
    }

    private (int Code, string Output, string Error) Compare(string a, string b)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new CommandLine(output, error).Invoke(["bench", "--compare", a, b, "--data-dir", _data]);
        return (code, output.ToString(), error.ToString());
    }

    private static RunRecord WholeRun(string size, int test1 = 1000, int avg1 = 40) =>
        SampleRuns.Run(size, SampleRuns.Test(1, test1, avg: avg1), SampleRuns.Test(2, 800), SampleRuns.Test(3, 600));

    /// <summary>A file as `merla bench --json` writes it: the run under "run", the loops when looped, and whether it was stopped early.</summary>
    private string ResultFile(string name, RunRecord run, int? loopedTest = null, bool interrupted = false) =>
        Write(name, $$"""{ "run": {{run.ToJson()}}, "loops": {{(loopedTest is { } t ? $"{{ \"test\": {t}, \"requested\": 2, \"loops\": [{{}}, {{}}] }}" : "null")}}, "interrupted": {{(interrupted ? "true" : "false")}} }""");

    [Fact]
    public void Two_whole_runs_print_each_test_side_by_side_with_the_change_under_a_warning_for_what_ranks_them_apart()
    {
        var fileA = ResultFile("a.json", WholeRun("1280x720", 1000, 40));
        // A bare run record is read too.
        var fileB = Write("b.json", WholeRun("1920x1080", 900, 36).ToJson());

        var (code, output, error) = Compare(fileA, fileB);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal("Warning: ranked apart on the board: Render size: 1280x720 / 1920x1080", lines[0]);
        Assert.StartsWith("A  ", lines[1]);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Run score\s+800\s+766\s+-4\.3 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Score\s+1000\s+900\s+-10\.0 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^AVG FPS\s+40\s+36\s+-10\.0 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Frames per second\s+33\.3\s+33\.3\s+0\.0 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Score\s+800\s+800\s+0\.0 %$"));
    }

    [Fact]
    public void Figures_of_any_width_stay_in_their_columns_and_apart_from_each_other()
    {
        // A headless run against a window run: rates in the hundreds of thousands, changes in the millions of percent.
        var slow = SampleRuns.Test(1, 2820, avg: 69);
        var fast = SampleRuns.Test(1, 1997070, avg: 99696) with { Frames = 6_290_548 };
        var fileA = ResultFile("a.json", SampleRuns.Run("1280x720", slow, SampleRuns.Test(2, 800), SampleRuns.Test(3, 600)));
        var fileB = ResultFile("b.json", SampleRuns.Run("1280x720", fast, SampleRuns.Test(2, 800), SampleRuns.Test(3, 600)));

        var (code, output, _) = Compare(fileA, fileB);

        Assert.Equal(0, code);
        var lines = output.Split('\n');
        string Row(string figure) => Assert.Single(lines, l => l.StartsWith("  " + figure + " ") && l.Contains("69"));
        var fps = Assert.Single(lines, l => l.StartsWith("  Frames per second") && l.Contains("209684.9"));
        Assert.Matches(@"^  Frames per second\s+33\.3\s+209684\.9\s+\+\d+\.\d %$", fps.TrimEnd());
        // Every figure of run A ends where the header's "A" does.
        int aEnd = Assert.Single(lines, l => l.TrimStart().StartsWith("A ") && l.Contains("B vs A")).IndexOf('A') + 1;
        Assert.Equal(aEnd, Row("AVG FPS").IndexOf("69") + 2);
        Assert.Equal(aEnd, fps.IndexOf("33.3") + 4);
    }

    [Fact]
    public void Two_loops_files_of_one_test_compare_that_test_without_a_run_score()
    {
        var fileA = ResultFile("a.json", SampleRuns.Run("1280x720", SampleRuns.Test(3, 600, avg: 20)), loopedTest: 3);
        var fileB = ResultFile("b.json", SampleRuns.Run("1280x720", SampleRuns.Test(3, 660, avg: 22)), loopedTest: 3);

        var (code, output, error) = Compare(fileA, fileB);

        Assert.Equal((0, ""), (code, error));
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("Warning") || l.StartsWith("Run score"));
        Assert.Contains("2 loops of test 3", lines[0]);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Score\s+600\s+660\s+\+10\.0 %$"));
    }

    [Theory]
    [InlineData("whole", "loops1", "A (a.json) is a whole run and B (b.json) is 2 loops of test 1")]
    [InlineData("loops1", "loops3", "is 2 loops of test 1 and B (b.json) is 2 loops of test 3")]
    [InlineData("whole", "tests12", "and B (b.json) is an incomplete run (tests 1, 2 only)")]
    [InlineData("test3", "whole", "A (a.json) is an incomplete run (test 3 only) and B (b.json) is a whole run")]
    [InlineData("whole", "stopped", "and B (b.json) is a run stopped early;")]
    public void Anything_but_two_whole_runs_or_two_loops_of_one_test_is_refused_saying_what_differs(string kindA, string kindB, string message)
    {
        string File(string name, string kind) => kind switch
        {
            "whole" => ResultFile(name, WholeRun("1280x720")),
            "stopped" => ResultFile(name, WholeRun("1280x720"), interrupted: true),
            "loops1" => ResultFile(name, SampleRuns.Run("1280x720", SampleRuns.Test(1, 1000)), loopedTest: 1),
            "loops3" => ResultFile(name, SampleRuns.Run("1280x720", SampleRuns.Test(3, 1000)), loopedTest: 3),
            "tests12" => ResultFile(name, SampleRuns.Run("1280x720", SampleRuns.Test(1, 1000), SampleRuns.Test(2, 800))),
            _ => ResultFile(name, SampleRuns.Run("1280x720", SampleRuns.Test(3, 600))),
        };

        var (code, output, error) = Compare(File("a.json", kindA), File("b.json", kindB));

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message.Replace("a.json", Path.Combine(_data, "a.json")).Replace("b.json", Path.Combine(_data, "b.json")), error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("{ \"run\": ", "holds no benchmark run")]
    [InlineData("{ \"mode\": \"window\" }", "holds no benchmark run")]
    [InlineData("\0\0\0", "holds no benchmark run")]
    [InlineData("{ \"submission\": \"not submitted\", \"submissionReason\": \"stopped before the end\", \"interrupted\": true }", "is a run stopped before its first test ended")]
    [InlineData(null, "cannot read")]
    public void A_file_that_holds_no_run_is_a_clear_error_with_exit_code_2(string? content, string message)
    {
        var bad = content is null ? Path.Combine(_data, "missing.json") : Write("bad.json", content);
        AssertRefused(bad, message);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[null]")]
    public void A_run_whose_tests_are_not_tests_is_refused(string tests)
    {
        var run = System.Text.Json.Nodes.JsonNode.Parse(WholeRun("1280x720").ToJson())!;
        run["tests"] = System.Text.Json.Nodes.JsonNode.Parse(tests);
        AssertRefused(Write("bad.json", run.ToJsonString()), "its tests are missing or not tests");
    }

    [Fact]
    public void A_folder_is_refused_as_a_folder()
    {
        AssertRefused(Directory.CreateDirectory(Path.Combine(_data, "results")).FullName, "is a folder");
    }

    [Fact]
    public void A_file_larger_than_any_result_is_refused_without_reading_it_into_memory()
    {
        var huge = Path.Combine(_data, "disk.img");
        using (var file = File.Create(huge)) file.SetLength(BenchCompare.LargestFile + 1L);
        AssertRefused(huge, "is over 64 MB");
        // A device has no length to check first: the reading itself stops at the limit.
        if (File.Exists("/dev/zero")) AssertRefused("/dev/zero", "is over 64 MB");
    }

    private void AssertRefused(string bad, string message)
    {
        var good = Write("good.json", SampleRuns.Run("1280x720", SampleRuns.Test(1, 1000)).ToJson());

        var (code, output, error) = Compare(good, bad);

        Assert.Equal(2, code);
        Assert.Contains(Path.GetFileName(bad), error);
        Assert.Contains(message, error);
        Assert.Equal("", output);
    }
}
