using System.Globalization;
using System.Text.RegularExpressions;
using Merla.App;
using Merla.Game.Tests;

namespace Merla.App.Tests.Packaging;

/// <summary>
/// The test profile's results parsers against what `merla bench` prints: a whole window run's
/// output (the program's standard output and error, as the profile's runner keeps them) and the
/// result lines for figures chosen here. Every figure the profile reports must be found, and be the
/// figure it names.
/// </summary>
public sealed partial class BenchResultLinesTests
{
    private static readonly string Here = Path.Combine(AppContext.BaseDirectory, "Packaging");
    private static readonly IReadOnlyList<ProfileResultParser> Parsers = ProfileResultParser.Load(Path.Combine(Here, "results-definition.xml"));

    [GeneratedRegex(@"^Test (\d)/3: .*; (\d+) frames in (\d+\.\d) s[,;]", RegexOptions.Multiline)]
    private static partial Regex TestLine();

    [GeneratedRegex(@"^Average: score (\d+)[,;]", RegexOptions.Multiline)]
    private static partial Regex AverageLine();

    private static ProfileResultParser Parser(string name) => Parsers.Single(p => p.Name == name);

    [Fact]
    public void Every_result_of_a_real_window_run_is_found_and_is_the_figure_it_names()
    {
        var output = File.ReadAllText(Path.Combine(Here, "merla-bench-output.txt"));

        Assert.All(Parsers, parser => Assert.NotNull(parser.Read(output)));
        var tests = TestLine().Matches(output);
        Assert.Equal(3, tests.Count);
        foreach (Match test in tests)
        {
            // Frames over seconds, the seconds being printed to a tenth: the parsed rate lies within that rounding.
            double frames = double.Parse(test.Groups[2].Value, CultureInfo.InvariantCulture);
            double seconds = double.Parse(test.Groups[3].Value, CultureInfo.InvariantCulture);
            double fps = Parser("Test " + test.Groups[1].Value).Read(output)!.Value;
            Assert.InRange(fps, frames / (seconds + 0.05) - 0.005, frames / (seconds - 0.05) + 0.005);
        }
        Assert.Equal(double.Parse(AverageLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture), Parser("Final Score").Read(output));
    }

    [Fact]
    public void The_parsers_read_back_exactly_the_figures_the_printer_was_given()
    {
        var record = Record(Test(1, 1321, 47.5), Test(2, 788, 59.0), Test(3, 610, 58.84)) with { Score = 600 };
        // The lines a run prints before its results name the same tests and figures in other words.
        var output = "Test 1/3: score 990; 1321 frames in 47.5 s, 27.81 frames per second\nAverage: score 600; AVG FPS 18; 15.02 frames per second.\n"
            + string.Join('\n', BenchResultLines.For(record)) + "\n";

        Assert.Equal(1321 / 47.5, Parser("Test 1").Read(output)!.Value, 0.005);
        Assert.Equal(788 / 59.0, Parser("Test 2").Read(output)!.Value, 0.005);
        Assert.Equal(610 / 58.84, Parser("Test 3").Read(output)!.Value, 0.005);
        Assert.Equal(600, Parser("Final Score").Read(output));
        Assert.Equal(["Frames Per Second", "Frames Per Second", "Frames Per Second", "Points"], Parsers.Select(p => p.Scale));
    }

    [Fact]
    public void A_test_that_measured_no_time_gives_the_parser_nothing_rather_than_a_rate_of_zero()
    {
        var output = string.Join('\n', BenchResultLines.For(Record(Test(1, 0, 0), Test(2, 500, 10), Test(3, 400, 10)))) + "\n";

        Assert.Contains("test 1 frames per second: not measured", output);
        Assert.Null(Parser("Test 1").Read(output));
        Assert.Equal(50, Parser("Test 2").Read(output));
    }

    [Fact]
    public void The_lines_do_not_change_with_the_machines_language()
    {
        using var culture = new CultureScope("de-DE");

        var lines = BenchResultLines.For(Record(Test(1, 1000, 8))).ToList();

        Assert.Equal(["Result: test 1 frames per second: 125.00 fps", "Result: final score: 0 points"], lines);
    }

    private static RunTestRecord Test(int number, long frames, double seconds) =>
        new()
        {
            Test = number, Scene = "AutoTest" + number, Preset = "High", Frames = frames, Seconds = seconds,
            FramesPerSecond = seconds > 0 ? Math.Round(frames / seconds, 2) : 0,
        };

    private static RunRecord Record(params RunTestRecord[] tests) => new()
    {
        RunId = "00000000-0000-0000-0000-000000000001", Mode = RunRecord.WindowMode, AppVersion = "1.0.0", Date = "2026-12-25T12:00:00+00:00",
        Graphics = new RunGraphics("llvmpipe", "Mesa", "4.5"), Machine = new RunMachine("box", "vm", "cpu", 8, 8000, "Linux"), Tests = tests,
    };
}
