/*
 * Checks what happens when a benchmark battle ends: tests 1 and 2 store their figures and count
 * down to the next scene, while test 3 averages the run, shows a report and submits it. A
 * BenchmarkFixture is created for one test number, EndBattle supplies the maximum, average and
 * minimum frame rate, and the manager notices the end in the next frame. MeasuredEarlier makes
 * results part of the current run, whereas Remember only writes stored figures, and several tests
 * depend on that difference. Delays are checked by multiplying frame count by frame length.
 */
using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Benchmark;

public sealed class AutoTestManagerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_end_is_handled_once_and_stores_the_measured_figures(int testNo)
    {
        using var bench = new BenchmarkFixture(testNo);
        // The battle ends with time stopped; handling the end must set the scale back to 1, as
        // checked below.
        bench.Engine.Time.TimeScale = 0f;
        bench.EndBattle(120, 57, 30);
        bench.Host.Frame(0.1f);

        // A second end with other figures would score 10010 if it were handled, so the unchanged
        // 2070 shows that it was ignored.
        bench.EndBattle(999, 1, 1);
        bench.Host.Frame(0.1f);

        var settings = bench.Engine.Settings;
        Assert.Equal(57, settings.GetInt($"testNo{testNo}_fps"));
        // The score is ten times the sum of the three figures: (120 + 57 + 30) * 10 = 2070.
        Assert.Equal(2070, settings.GetInt($"testNo{testNo}_score"));
        Assert.Equal(2070, Assert.Single(bench.Manager.Session!.Tests).Figures.Score);
        Assert.Equal("2070", bench.Result.Text);
        Assert.Equal(1f, bench.Engine.Time.TimeScale);
        Assert.False(bench.Manager.IsInvoking("createLBC"));
    }

    [Theory]
    [InlineData(1, "AutoTest2")]
    [InlineData(2, "AutoTest3")]
    public void The_countdown_shows_4_to_0_and_requests_the_next_test_with_the_0(int testNo, string next)
    {
        using var bench = new BenchmarkFixture(testNo);
        bench.EndBattle(120, 58, 30);
        var shown = new List<string>();
        int framesUntilNext = 0;
        // The limit of 100 frames ends the loop if the next scene never comes, so a broken
        // countdown fails the checks instead of hanging.
        while (bench.Engine.Scenes.ActiveSceneName != next && framesUntilNext < 100)
        {
            bench.Host.Frame(0.25f);
            framesUntilNext++;
            // Only changes of the text are recorded, since each label stays up for several frames.
            // The leading "" is the blank timer of the frame in which the end is noticed.
            if (shown.Count == 0 || shown[^1] != bench.Timer.Text) shown.Add(bench.Timer.Text);
        }

        Assert.Equal(["", "Next test in 4 seconds", "Next test in 3 seconds", "Next test in 2 seconds", "Next test in 1 seconds", "Next test in 0 seconds"], shown);
        // The end is noticed in the first frame, "4" comes in the next, "0" four seconds (16 frames) after the end.
        Assert.Equal(17, framesUntilNext);
    }

    [Fact]
    public void A_lost_battle_paused_after_the_end_does_not_stall_the_countdown()
    {
        using var bench = new BenchmarkFixture(1);
        bench.EndBattle(120, 58, 30);
        bench.Host.Frame(0.25f);
        // Time is stopped only after the end has been handled, so the reset of the scale at that
        // moment does not undo the pause.
        bench.Engine.Time.TimeScale = 0f;

        // 30 frames of 0.25 are 7.5 seconds, well beyond the four seconds of the countdown.
        bench.Host.Frames(30, 0.25f);

        Assert.Equal("AutoTest2", bench.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Test 3 scores 1000 in the first row and 2080 in the second. The averages are 3002 / 3 =
    /// 1000.67, cut to 1000, and 4081 / 3 = 1360.33, cut to 1360. The frame rates average (60 + 90
    /// + 30) / 3 = 60 and (20 + 21 + 58) / 3 = 33.
    /// </summary>
    [Theory]
    // Test 3's meter (max, avg, min), tests 1 and 2 of the same run (AVG FPS, score), the report's score and AVG FPS.
    [InlineData(60, 30, 10, 60, 1001, 90, 1001, "1000", "60")]
    [InlineData(120, 58, 30, 20, 1000, 21, 1001, "1360", "33")]
    public void The_report_averages_the_runs_three_tests_with_truncation(int max, int avg, int min, int fps1, int score1, int fps2, int score2, string score, string fps)
    {
        using var bench = new BenchmarkFixture(3);
        bench.MeasuredEarlier(1, fps1, score1);
        bench.MeasuredEarlier(2, fps2, score2);
        bench.EndBattle(max, avg, min);
        bench.Host.Frame(0.1f);

        Assert.Null(bench.Manager.Incompleteness);
        Assert.Equal((score, fps), (bench.Result.Text, bench.AverageFps.Text));
        Assert.Equal(int.Parse(score), bench.Manager.AverageScore);
        Assert.Equal(bench.Manager.AverageScore, bench.Manager.Record!.Score);
    }

    /// <summary>What another process on the same data folder does to the stored figures while this run goes on.</summary>
    public enum OtherProcess { OverwritesTest2, DeletesBoth }

    [Theory]
    [InlineData(OtherProcess.OverwritesTest2)]
    [InlineData(OtherProcess.DeletesBoth)]
    public void The_report_takes_the_runs_own_tests_whatever_the_stored_figures_say_now(OtherProcess other)
    {
        using var bench = new BenchmarkFixture(3);
        bench.MeasuredEarlier(1, 60, 1001);
        bench.MeasuredEarlier(2, 90, 1001);
        // The stored figures are changed but the session is not. Had the report read the stored
        // score of 1,000,000, its average would be 334000 instead of 1000.
        if (other == OtherProcess.OverwritesTest2) bench.Remember(2, 33319, 1_000_000);
        else foreach (var key in new[] { "testNo1_fps", "testNo1_score", "testNo2_fps", "testNo2_score" }) bench.Engine.Settings.DeleteKey(key);
        bench.EndBattle(60, 30, 10);
        bench.Host.Frame(0.1f);

        Assert.Null(bench.Manager.Incompleteness);
        Assert.Equal(("1000", "60"), (bench.Result.Text, bench.AverageFps.Text));
        Assert.Equal([1001, 1001, 1000], bench.Manager.Record!.Tests.Select(t => t.Score));
    }

    /// <summary>How the tests 1 and 2 of the run are left before test 3 ends.</summary>
    public enum EarlierTests { NeverStored, StoredByAnotherRun, DrawnAtAnotherSize }

    [Theory]
    [InlineData(EarlierTests.NeverStored, "tests 1 and 2 were not measured in this run")]
    [InlineData(EarlierTests.StoredByAnotherRun, "tests 1 and 2 were not measured in this run")]
    [InlineData(EarlierTests.DrawnAtAnotherSize, "the tests were drawn at different sizes (1088x612, 1280x720)")]
    public async Task A_test_3_without_its_own_runs_tests_1_and_2_shows_incomplete_and_submits_nothing(EarlierTests earlier, string why)
    {
        using var bench = new BenchmarkFixture(3);
        bench.Engine.Rendering.Statistics.NoteDrawnSize(1280, 720); // a drawn run, which would be ranked
        // NeverStored has no case because nothing is prepared for it. Figures stored by another
        // run lead to the same message, since they are not part of this session.
        switch (earlier)
        {
            case EarlierTests.StoredByAnotherRun:
                bench.Remember(1, 33319, 1_000_000);
                bench.Remember(2, 33319, 1_000_000);
                break;
            case EarlierTests.DrawnAtAnotherSize:
                // Test 1 is given a size of its own and test 2 keeps the fixture's default, so the
                // sizes disagree although both tests belong to this run.
                bench.MeasuredEarlier(1, 60, 1001, "1088x612");
                bench.MeasuredEarlier(2, 60, 1001);
                break;
        }
        bench.Host.Frame(0.1f);
        bench.EndBattle(60, 30, 10);
        // These 2 seconds go past the point at which a report is submitted, so the empty history
        // is not just a matter of checking too early.
        bench.Host.Frames(20, 0.1f);

        Assert.Equal(why, bench.Manager.Incompleteness);
        Assert.Equal((AutoTestManager.IncompleteText, BenchmarkReport.NotMeasured), (bench.Result.Text, bench.AverageFps.Text));
        // The missing average does not discard what was measured: test 3 keeps its own score in
        // the record.
        Assert.Equal(1000, bench.Manager.Record!.Tests.Single(t => t.Test == 3).Score);
        Assert.True(bench.BackButton.ActiveSelf);
        // Submission is set even for a run that is held back; it completes with the reason, so
        // callers can await it in either case.
        var outcome = await bench.Manager.Submission!;
        Assert.Equal((SubmissionState.NotSubmitted, "the run is incomplete: " + why), (outcome.State, outcome.Reason));
        Assert.Empty(bench.Store.History(10));
        Assert.Empty(Directory.GetFiles(bench.DataPath, "*pending*"));
    }

    [Fact]
    public void The_report_shows_the_device_and_mutes_the_game()
    {
        using var bench = new BenchmarkFixture(3);
        bench.EndBattle(120, 58, 30);
        bench.Host.Frame(0.1f);

        Assert.Equal(bench.Engine.Device.Info.DeviceName, bench.Name.Text);
        Assert.Equal("( " + bench.Engine.Device.Info.DeviceModel + " )", bench.Model.Text);
        Assert.Equal(0f, bench.Engine.Audio.MasterVolume);
        // No test follows the third, so there is no countdown and the scene stays as it is.
        Assert.Equal("", bench.Timer.Text);
        Assert.Equal("AutoTest3", bench.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("en-US", 0, 15, 0, "00:15:00")]
    [InlineData("en-US", 12, 30, 0, "12:30:00")]
    [InlineData("en-US", 13, 5, 0, "13:05:00")]
    [InlineData("en-US", 23, 59, 59, "23:59:59")]
    [InlineData("da-DK", 0, 15, 0, "00:15:00")] // a culture whose time separator is a dot
    [InlineData("fi-FI", 13, 5, 0, "13:05:00")]
    public void The_clock_reads_24_hours_with_colons_and_no_suffix(string culture, int hour, int minute, int second, string clock)
    {
        // The culture is switched before the fixture exists and, being declared first, is restored
        // last, so the report is formatted entirely under it.
        using var scope = new CultureScope(culture);
        using var bench = new BenchmarkFixture(3);
        // The clock must be replaced before the frame that handles the end, because the report's
        // texts are written then.
        bench.Manager.LocalClock = () => new DateTime(2026, 3, 7, hour, minute, second);
        bench.EndBattle(120, 58, 30);
        bench.Host.Frame(0.1f);

        Assert.Equal(clock, bench.Clock.Text);
        // The day comes first, zero-padded and joined with hyphens, whatever the culture.
        Assert.Equal("07-03-2026", bench.Date!.Text);
    }

    [Fact]
    public async Task Test_3_submits_the_average_under_the_device_model_and_then_shows_the_back_button()
    {
        using var bench = new BenchmarkFixture(3);
        bench.Engine.Rendering.Statistics.NoteDrawnSize(1280, 720); // a drawn run; a headless one is never ranked
        bench.MeasuredEarlier(1, 60, 1001);
        bench.MeasuredEarlier(2, 60, 1001);
        bench.Host.Frame(0.1f);
        Assert.False(bench.Cloud.Enabled);
        Assert.False(bench.BackButton.ActiveSelf);

        bench.EndBattle(60, 30, 10);
        bench.Host.Frame(0.1f);
        Assert.True(bench.Cloud.Enabled);
        // Thirteen frames of 0.1 put the report at 1.3 seconds, still without the button; two more
        // reach 1.5, where it is shown. The pair of checks brackets the delay.
        bench.Host.Frames(13, 0.1f);
        Assert.False(bench.BackButton.ActiveSelf);
        bench.Host.Frames(2, 0.1f);

        Assert.True(bench.BackButton.ActiveSelf);
        Assert.True(bench.Manager.Submitted);
        // The submission finishes asynchronously, not with the frame that starts it, so it is
        // awaited before the store is read.
        await bench.Manager.LeaderboardComponent!.LastSubmission;
        var model = bench.Engine.Device.Info.DeviceModel;
        var record = Assert.Single(bench.Store.History(10));
        // Data is copied from the stored record itself, so this comparison covers the other
        // fields; the data is parsed and checked separately below.
        Assert.Equal(new LeaderboardRecord(model, model, 1000, LeaderboardTimestamp.FromUtc(BenchmarkFixture.UtcNow), record.Data) { RunId = bench.Manager.Session!.RunId }, record);
        Assert.True(RunRecord.TryParse(record.Data, out var run, out _));
        Assert.Equal(bench.Manager.Session!.RunId, run!.RunId);
        Assert.Equal(model, run.Machine.DeviceModel);
    }

    [Fact]
    public void A_report_left_before_its_submission_is_due_submits_nothing()
    {
        using var bench = new BenchmarkFixture(3);
        bench.MeasuredEarlier(1, 60, 1001);
        bench.MeasuredEarlier(2, 60, 1001);
        bench.Host.Frame(0.1f);
        bench.EndBattle(60, 30, 10);
        bench.Host.Frame(0.1f);
        // The runner is fetched while the benchmark scene is still loaded, because the test then
        // leaves for the menu and needs it to check that the run was not marked as done.
        var runner = BenchmarkRunner.Current(bench.Engine)!;

        bench.Host.Load("MainMenu");
        // These 3 seconds are twice the 1.5 after which a report left open has submitted, so a
        // submission that survived the scene change would have shown up.
        bench.Host.Frames(30, 0.1f);

        Assert.False(bench.Manager.Submitted);
        Assert.False(runner.IsDone);
        Assert.Empty(bench.Store.History(10));
    }

    [Fact]
    public async Task A_headless_test_3_reports_but_submits_nothing_to_the_leaderboard()
    {
        using var bench = new BenchmarkFixture(3);
        bench.MeasuredEarlier(1, 60, 1001);
        bench.MeasuredEarlier(2, 60, 1001);
        bench.Host.Frame(0.1f);

        bench.EndBattle(60, 30, 10);
        bench.Host.Frames(20, 0.1f);

        // Submitted only says that the submission step has run. Here no drawn size was noted, so
        // the run counts as headless and the outcome itself is NotSubmitted.
        Assert.True(bench.Manager.Submitted);
        Assert.Equal(RunRecord.HeadlessMode, bench.Manager.Record!.Mode);
        var outcome = await bench.Manager.Submission!;
        Assert.Equal((SubmissionState.NotSubmitted, Leaderboard.HeadlessReason), (outcome.State, outcome.Reason));
        Assert.Empty(bench.Store.History(10));
        Assert.Empty(Directory.GetFiles(bench.DataPath, "*pending*"));
    }

    /// <summary>
    /// The delay counts game time, so at a scale of 3 it passes in a third of the real time: 45
    /// becomes 15 seconds and 40 about 13.3. The checks fall 0.2 seconds before and after that
    /// moment.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Linux, 45f)]
    [InlineData(RuntimePlatform.Windows, 45f)]
    [InlineData(RuntimePlatform.Android, 40f)]
    public void Test_3_creates_the_leaderboard_after_its_delay_in_game_time(RuntimePlatform platform, float delay)
    {
        using var bench = new BenchmarkFixture(3, platform);
        bench.Host.Frame(0.1f);
        bench.Engine.Time.TimeScale = 3f;

        bench.Host.Seconds(delay / 3f - 0.2f, 0.1f);
        Assert.Null(bench.Manager.LeaderboardComponent);
        bench.Host.Seconds(0.4f, 0.1f);

        Assert.True(bench.Manager.LeaderboardComponent!.Enabled);
    }
}
