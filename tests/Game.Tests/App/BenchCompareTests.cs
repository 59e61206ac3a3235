using Merla.App;
using Merla.Game.Tests.Benchmark;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.App;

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

    [Fact]
    public void Two_result_files_print_each_test_side_by_side_with_the_change_and_what_differs()
    {
        var a = RunComparisonTests.Run("1280x720", RunComparisonTests.Test(1, 1000, avg: 40), RunComparisonTests.Test(2, 800));
        var b = RunComparisonTests.Run("1920x1080", RunComparisonTests.Test(1, 900, avg: 36), RunComparisonTests.Test(2, 800));
        // The file `merla bench --json` writes carries the run under "run"; a bare run record is read too.
        var fileA = Write("a.json", $$"""{ "mode": "window", "run": {{a.ToJson()}} }""");
        var fileB = Write("b.json", b.ToJson());

        var (code, output, error) = Compare(fileA, fileB);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Not alike: Render size: 1280x720 / 1920x1080", lines);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Run score\s+900\s+850\s+-5\.6 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Score\s+1000\s+900\s+-10\.0 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Average fps\s+40\s+36\s+-10\.0 %$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Score\s+800\s+800\s+0\.0 %$"));
    }

    [Theory]
    [InlineData("{ \"run\": ", "holds no benchmark run")]
    [InlineData("{ \"mode\": \"window\" }", "holds no benchmark run")]
    [InlineData(null, "cannot read")]
    public void A_file_that_holds_no_run_is_a_clear_error_with_exit_code_2(string? content, string message)
    {
        var good = Write("good.json", RunComparisonTests.Run("1280x720", RunComparisonTests.Test(1, 1000)).ToJson());
        var bad = content is null ? Path.Combine(_data, "missing.json") : Write("bad.json", content);

        var (code, output, error) = Compare(good, bad);

        Assert.Equal(2, code);
        Assert.Contains(Path.GetFileName(bad), error);
        Assert.Contains(message, error);
        Assert.Equal("", output);
    }
}
