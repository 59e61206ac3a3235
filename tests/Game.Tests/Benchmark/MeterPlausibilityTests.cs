using Bulwark;
using Merla.Game.Benchmark;
using Merla.Game.Scenes.Benchmark;
using Merla.Platform.Core;

namespace Merla.Game.Tests.Benchmark;

/// <summary>
/// The board's plausibility rules hold for whatever the meter measures: frames at the target rate, jitter,
/// hitches, frames over a second; and their battle bounds are never longer than the scenes' battles.
/// </summary>
public sealed class MeterPlausibilityTests
{
    public static TheoryData<string, string> Patterns() => new()
    {
        { "at the target rate", RunRecord.RealClock },
        { "at the target rate", RunRecord.FixedFramesClock },
        { "jitter", RunRecord.RealClock },
        { "jitter", RunRecord.FixedFramesClock },
        { "hitches of seconds", RunRecord.RealClock },
        { "hitches of seconds", RunRecord.FixedFramesClock },
        { "on the truncation edges", RunRecord.RealClock },
        { "on the truncation edges", RunRecord.FixedFramesClock },
        { "half and one and a half seconds", RunRecord.RealClock },
        { "every frame over a second", RunRecord.RealClock },
    };

    /// <summary>Frame times no shorter than the target rate allows, as a window's host holds them.</summary>
    private static float[] Frames(string pattern)
    {
        // The fixed seed gives the jitter pattern the same frames on every run.
        var random = new Random(7);
        const float target = 1f / WindowScoreLimit.TargetFrameRate;
        // The hitches put a 5 s frame at the end of every 200, five in all. The edge pattern mixes
        // 1/60 s with a frame just under 60 fps, whose whole rate truncates to 59, and with
        // exactly 1 s, which is not yet a long frame. The last arm serves "every frame over a
        // second", but would also accept a misspelt name.
        return pattern switch
        {
            "at the target rate" => Enumerable.Repeat(target, 4000).ToArray(),
            "jitter" => Enumerable.Range(0, 3000).Select(_ => target + (float)random.NextDouble() * 0.05f).ToArray(),
            "hitches of seconds" => Enumerable.Range(0, 1000).Select(i => i % 200 == 199 ? 5f : 1f / 60f).ToArray(),
            "on the truncation edges" => Enumerable.Range(0, 1200).Select(i => (i % 4) switch { 0 => target, 1 => 1f / 60f, 2 => 1f, _ => 1f / 59.9999f }).ToArray(),
            "half and one and a half seconds" => Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? 0.5f : 1.5f).ToArray(),
            _ => Enumerable.Repeat(1.2f, 8).ToArray(),
        };
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Every_run_the_meter_measures_passes_the_board_s_rules(string pattern, string clock)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var meter = host.Engine.Scenes.Create("FPS").AddComponent(new FPS());
        host.Frame(0.01f);
        host.Frames(10, FPS.StartDelay / 10f);
        foreach (var frame in Frames(pattern)) host.Frame(frame);

        // The test's figures with its graph, as the run's record keeps them.
        var measured = meter.Measure(1, "AutoTest1").Figures with { FrameTimesMs = FrameTimeGraph.Series(meter.Frames.Seconds) };
        var tests = Enumerable.Range(1, 3).Select(no => measured with { Test = no }).ToArray();
        var run = new RunRecord
        {
            RunId = Guid.NewGuid().ToString(), Mode = RunRecord.WindowMode, Clock = clock, AppVersion = "test", Date = "2026-12-25T12:00:00+00:00",
            RenderSize = "1280x720", Graphics = new RunGraphics("llvmpipe", "Mesa", "4.5"), Machine = new RunMachine("desk", "Desk", "CPU", 8, 16000, "Linux"),
            Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = RunRecord.Average(tests.Select(t => t.AvgFps)),
            FramesPerSecond = RunRecord.FramesOverSeconds(tests),
        };

        Assert.Empty(RunPlausibility.Check(run));
    }

    [Fact]
    public void The_meter_counts_frames_over_a_second_and_their_seconds()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var meter = host.Engine.Scenes.Create("FPS").AddComponent(new FPS());
        host.Frame(0.01f);
        host.Frames(10, FPS.StartDelay / 10f);
        foreach (var frame in new[] { 0.02f, 1.5f, 1f, 2.5f }) host.Frame(frame);

        var figures = meter.Measure(1, "AutoTest1").Figures;

        // Only 1.5 s and 2.5 s count, giving 2 frames and 4.0 s; the frame of exactly 1 s does
        // not.
        Assert.Equal((2L, 4.0), (figures.LongFrames, figures.LongFrameSeconds));
    }

    /// <summary>
    /// The earliest end of each battle from its waves: won once every wave has been released and cleared, or
    /// lost once the enemies released so far could have brought the base down, had each reached it at once.
    /// </summary>
    [Fact]
    public void No_battle_can_end_before_the_rules_say_it_can()
    {
        foreach (var test in AutoTestScenes.All())
        {
            // MaxValue means the base has not fallen, so a battle whose enemies cannot destroy it
            // leaves the winning time as the minimum. Damage adds up across waves.
            float waveStart = 0, lost = float.MaxValue;
            int damage = 0;
            foreach (var wave in test.Design.Waves)
            {
                for (int enemy = 0; enemy < wave.Amount && lost == float.MaxValue; enemy++)
                {
                    damage += wave.Damage;
                    // Enemy 0 appears after the lead time alone, and each later one an interval
                    // after the last. If the base had 100 health and each enemy did 30, the fourth
                    // would bring it down, three intervals after the lead time.
                    if (damage >= GameManager.FullBaseHealth) lost = waveStart + GameManager.WaveLeadTime + enemy * wave.Interval;
                }
                // This runs even after a loss is found, because the winning time needs the length
                // of every wave.
                waveStart += GameManager.WaveLeadTime + wave.Amount * wave.Interval;
            }
            float won = waveStart;

            Assert.True(RunPlausibility.ShortestBattle(test.TestNo) <= Math.Min(won, lost), $"test {test.TestNo}: won at {won} s, lost at {lost} s at the earliest");
        }
        // The rules hold their own copies of these game constants, so changing one side alone
        // fails here.
        Assert.Equal(RunPlausibility.GameSpeed, GameManager.FastTimeScale);
        Assert.Equal(RunPlausibility.LongestFrameGameSeconds, GameTime.DefaultMaximumDeltaTime * GameManager.FastTimeScale, 6);
    }
}
