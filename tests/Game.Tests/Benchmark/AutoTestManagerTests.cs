using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.Benchmark;

public sealed class AutoTestManagerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_end_is_handled_once_with_the_figures_of_that_frame(int testNo)
    {
        using var bench = new BenchmarkFixture(testNo);
        bench.Engine.Time.TimeScale = 0f;
        bench.EndBattle("2080", "57");
        bench.Host.Frame(0.1f);

        bench.Score.Text = "9990";
        bench.Fps.Text = "1";
        bench.Host.Frame(0.1f);

        Assert.Equal(57, bench.Engine.Settings.GetInt($"testNo{testNo}_fps"));
        Assert.Equal(2080, bench.Engine.Settings.GetInt($"testNo{testNo}_score"));
        Assert.Equal("2080", bench.Result.Text);
        Assert.Equal(1f, bench.Engine.Time.TimeScale);
        Assert.False(bench.Manager.IsInvoking("createLBC"));
    }

    [Theory]
    [InlineData(1, "AutoTest2")]
    [InlineData(2, "AutoTest3")]
    public void The_countdown_shows_4_to_0_and_requests_the_next_test_with_the_0(int testNo, string next)
    {
        using var bench = new BenchmarkFixture(testNo);
        bench.EndBattle("2080", "57");
        var shown = new List<string>();
        int framesUntilNext = 0;
        while (bench.Engine.Scenes.ActiveSceneName != next && framesUntilNext < 100)
        {
            bench.Host.Frame(0.25f);
            framesUntilNext++;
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
        bench.EndBattle("2080", "57");
        bench.Host.Frame(0.25f);
        bench.Engine.Time.TimeScale = 0f;

        bench.Host.Frames(30, 0.25f);

        Assert.Equal("AutoTest2", bench.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    // Test 3's label, stored scores of tests 1 and 2 (null: never written), average.
    [InlineData("1000", 1001, 1001, "1000")]
    [InlineData("2080", null, null, "693")]
    [InlineData("-7", 1, 2, "-1")]
    public void The_report_averages_the_three_scores_with_truncation(string label, int? first, int? second, string average)
    {
        using var bench = new BenchmarkFixture(3);
        if (first is { } one) bench.Remember(1, 60, one);
        if (second is { } two) bench.Remember(2, 90, two);
        bench.EndBattle(label, "30");
        bench.Host.Frame(0.1f);

        Assert.Equal(average, bench.Result.Text);
        Assert.Equal(first is null ? "10" : "60", bench.AverageFps.Text);
        Assert.Equal(int.Parse(average), bench.Manager.AverageScore);
    }

    [Fact]
    public void The_report_shows_the_device_and_mutes_the_game()
    {
        using var bench = new BenchmarkFixture(3);
        bench.EndBattle("2080", "57");
        bench.Host.Frame(0.1f);

        Assert.Equal(bench.Engine.Device.Info.DeviceName, bench.Name.Text);
        Assert.Equal("( " + bench.Engine.Device.Info.DeviceModel + " )", bench.Model.Text);
        Assert.Equal(0f, bench.Engine.Audio.MasterVolume);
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
        using var scope = new CultureScope(culture);
        using var bench = new BenchmarkFixture(3);
        bench.Manager.LocalClock = () => new DateTime(2026, 3, 7, hour, minute, second);
        bench.EndBattle("2080", "57");
        bench.Host.Frame(0.1f);

        Assert.Equal(clock, bench.Clock.Text);
        Assert.Equal("07-03-2026", bench.Date!.Text);
    }

    [Fact]
    public async Task Test_3_submits_the_average_under_the_device_model_and_then_shows_the_back_button()
    {
        using var bench = new BenchmarkFixture(3);
        bench.Engine.Rendering.Statistics.NoteDrawnSize(1280, 720); // a drawn run; a headless one is never ranked
        bench.Remember(1, 60, 1001);
        bench.Remember(2, 60, 1001);
        bench.Host.Frame(0.1f);
        Assert.False(bench.Cloud.Enabled);
        Assert.False(bench.BackButton.ActiveSelf);

        bench.EndBattle("1000", "60");
        bench.Host.Frame(0.1f);
        Assert.True(bench.Cloud.Enabled);
        bench.Host.Frames(13, 0.1f);
        Assert.False(bench.BackButton.ActiveSelf);
        bench.Host.Frames(2, 0.1f);

        Assert.True(bench.BackButton.ActiveSelf);
        Assert.True(bench.Manager.Submitted);
        await bench.Manager.LeaderboardComponent!.LastSubmission;
        var model = bench.Engine.Device.Info.DeviceModel;
        var record = Assert.Single(bench.Store.History(10));
        Assert.Equal(new LeaderboardRecord(model, model, 1000, LeaderboardTimestamp.FromUtc(BenchmarkFixture.UtcNow), record.Data) { RunId = bench.Manager.Session!.RunId }, record);
        Assert.True(RunRecord.TryParse(record.Data, out var run, out _));
        Assert.Equal(bench.Manager.Session!.RunId, run!.RunId);
        Assert.Equal(model, run.Machine.DeviceModel);
    }

    [Fact]
    public async Task A_headless_test_3_reports_but_submits_nothing_to_the_leaderboard()
    {
        using var bench = new BenchmarkFixture(3);
        bench.Host.Frame(0.1f);

        bench.EndBattle("1000", "60");
        bench.Host.Frames(20, 0.1f);

        Assert.True(bench.Manager.Submitted);
        Assert.Equal(RunRecord.HeadlessMode, bench.Manager.Record!.Mode);
        var outcome = await bench.Manager.LeaderboardComponent!.LastSubmission;
        Assert.Equal((SubmissionState.NotStored, Leaderboard.HeadlessReason), (outcome.State, outcome.Reason));
        Assert.Empty(bench.Store.History(10));
        Assert.Empty(Directory.GetFiles(bench.DataPath, "*pending*"));
    }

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

    [Fact]
    public void Labels_that_are_not_integers_count_as_0_and_are_logged()
    {
        using var bench = new BenchmarkFixture(1);
        bench.EndBattle("1E+07", "");
        bench.Host.Frame(0.1f);

        Assert.Equal(0, bench.Engine.Settings.GetInt("testNo1_score"));
        Assert.Equal(0, bench.Engine.Settings.GetInt("testNo1_fps"));
        Assert.Contains(bench.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"1E+07\""));
    }
}
