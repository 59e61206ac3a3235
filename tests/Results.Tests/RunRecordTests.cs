/*
 * Checks that a run's score is tied to its tests and that its JSON form can be read back or is
 * refused with a reason. Test and Run build records from a few numbers and fill the rest with
 * fixed values.
 */
namespace Merla.Results.Tests;

public sealed class RunRecordTests
{
    /// <summary>
    /// Without an explicit score the record gets the one that fits its frame rates. Passing a score
    /// plants a wrong one.
    /// </summary>
    private static RunTestRecord Test(int no, int max, int avg, int min, int? score = null) => new()
    {
        Test = no, Scene = "AutoTest" + no, Preset = "High", MaxFps = max, AvgFps = avg, MinFps = min,
        Score = score ?? RunRecord.TestScore(max, avg, min),
    };

    private static RunRecord Run(int score, params RunTestRecord[] tests) => new()
    {
        RunId = "6f1c5a8e-0000-4000-8000-000000000001", Mode = RunRecord.WindowMode, AppVersion = "1.0.0+abc", Date = "2026-12-23T10:00:00+00:00",
        RenderSize = "1280x720", Graphics = new("llvmpipe", "Mesa", "OpenGL 4.5"), Machine = new("desk", "Desk 1", "CPU", 8, 16000, "Linux"),
        Tests = tests, Score = score,
    };

    [Theory]
    [InlineData(1000, 1000, true)]   // (60+30+10)*10 = 1000 in every test
    [InlineData(1001, 1000, false)]  // the run's score is not the tests' average
    [InlineData(1000, 999, false)]   // a test's score is not its frame rates' sum times ten
    public void The_score_must_follow_from_the_tests(int runScore, int firstTestScore, bool follows)
    {
        // With 999 the average is 2999 / 3 = 999.67, which rounds to 1000, so each test's own
        // score has to be checked too.
        var run = Run(runScore, Test(1, 60, 30, 10, firstTestScore), Test(2, 60, 30, 10), Test(3, 60, 30, 10));
        Assert.Equal(follows, run.ScoreFollowsFromTests());
    }

    [Fact]
    public void A_run_without_tests_has_no_score_to_follow() => Assert.False(Run(0).ScoreFollowsFromTests());

    [Fact]
    public void The_json_reads_back_as_the_same_run()
    {
        var run = Run(1000, Test(1, 60, 30, 10));
        Assert.True(RunRecord.TryParse(run.ToJson(), out var back, out _));
        // Compared as JSON, because the two records hold separate Tests collections.
        Assert.Equal(run.ToJson(), back!.ToJson());
        Assert.DoesNotContain("isHeadless", run.ToJson());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"mode\":\"window\"}")]
    public void Text_that_is_not_a_run_is_refused_with_a_reason(string? json)
    {
        Assert.False(RunRecord.TryParse(json, out var record, out var error));
        Assert.Null(record);
        Assert.NotEmpty(error);
    }
}
