/*
 * Drives BenchmarkRunner through its failure, interruption, loop and submission paths and reads
 * the outcome from its Completion task. Some tests let real scenes play in a headless host. Others
 * pass a load callback that does nothing, so that the runner keeps waiting while the test decides
 * what happens next. Frames must be stepped for scene loads and delays to move on, so each test
 * steps or loads first and awaits afterwards.
 */
using Merla.Game.Benchmark;
using Merla.Game.Scenes;
using Merla.Platform.Core;

namespace Merla.Game.Tests.Benchmark;

/// <summary>The runner's own decisions, on the real benchmark scenes or on scenes that lack what it needs.</summary>
public sealed class BenchmarkRunnerTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 1, LogLevel = LogLevel.Error });
        SceneCatalog.RegisterAll(host.Engine);
        return host;
    }

    [Fact]
    public async Task A_first_test_scene_without_a_sequence_controller_ends_the_benchmark_with_the_reason()
    {
        var host = new HeadlessHost(new EngineOptions { LogLevel = LogLevel.Error });
        // The scene holds a bare object, so the runner finds no controller when it arrives.
        host.Engine.Scenes.Register("AutoTest1", static engine => engine.Scenes.Create("Battle"));
        var runner = BenchmarkRunner.Begin(host.Engine, new BenchmarkPlan());

        host.Frames(3);

        Assert.True(runner.IsDone);
        // The failure arrives as a value in the result; awaiting Completion does not throw.
        Assert.Equal("scene \"AutoTest1\" has no benchmark controller.", (await runner.Completion).Failure);
    }

    [Fact]
    public async Task A_test_scene_the_runner_does_not_wait_for_gets_a_run_of_its_own_and_the_waiting_one_stops()
    {
        var host = Host();
        // The empty load callback leaves this runner waiting for its first test, so the direct
        // load of AutoTest3 below comes as a scene it did not ask for.
        var waiting = BenchmarkRunner.Begin(host.Engine, new BenchmarkPlan(), load: _ => { });

        host.Load("AutoTest3");

        var own = BenchmarkRunner.Current(host.Engine)!;
        Assert.NotSame(waiting, own);
        Assert.True((await waiting.Completion).Interrupted);
        Assert.Same(own.Session, host.Engine.Scenes.FindComponent<AutoTestManager>()!.Session);
        Assert.NotEqual(waiting.Session.RunId, own.Session.RunId);
    }

    [Fact]
    public async Task Loops_reload_their_test_each_with_a_session_of_its_own_and_submit_nothing()
    {
        var host = Host();
        var runner = BenchmarkRunner.Begin(host.Engine, new BenchmarkPlan { Loops = 2, LoopTest = 1, Clock = RunRecord.FixedFramesClock });
        var sessions = new List<string>();
        // The session is read anew at each start because the runner swaps it between loops. One
        // captured up front would give the same id twice.
        runner.TestStarted += _ => sessions.Add(runner.Session.RunId);

        // The limit of 18000 frames leaves ample room for two battles of test 1.
        Assert.True(host.RunUntil(() => runner.IsDone, 60 * 300));

        var result = await runner.Completion;
        Assert.Equal(2, result.Loops.Count);
        Assert.Equal(2, sessions.Distinct().Count());
        Assert.Equal(sessions[1], result.Run!.RunId);
        Assert.Equal(SubmissionState.NotSubmitted, (await result.Submission!).State);
    }

    [Fact]
    public async Task Only_the_report_of_the_last_run_submits_the_score_when_its_delay_is_up()
    {
        var host = new HeadlessHost(new EngineOptions { LogLevel = LogLevel.Error });
        // With loading switched off, the test plays the scenes' part itself: it joins and ends
        // each test in order, for both runs.
        var runner = BenchmarkRunner.Begin(host.Engine, new BenchmarkPlan { Runs = 2 }, load: _ => { });
        var report = host.Engine.Scenes.Create("Report").AddComponent<Report>();
        var sent = new List<string>();
        var heard = new List<Task<SubmissionOutcome>>();
        Func<RunRecord, Task<SubmissionOutcome>> sender = run =>
        {
            sent.Add(run.RunId);
            return Task.FromResult(SubmissionOutcome.Stored("test"));
        };

        for (int run = 1; run <= 2; run++)
        {
            for (int test = 1; test <= BenchmarkRunner.LastTest; test++)
            {
                BenchmarkRunner.Join(host.Engine, test);
                runner.EndTest(test, Measured(test));
            }
            // The report of each run asks for the submission 1.5 s on; after the first, the second run has begun.
            runner.SubmitAfter(report, 1.5f, null, () => sender, heard.Add);
            // At 60 frames a second 85 frames are about 1.42 seconds, just short of the delay; ten
            // more make 1.58, just past it.
            host.Frames(85);
            Assert.Empty(heard);
            host.Frames(10);
            // After the first run the delay passes without a submission, since another run
            // follows; after the second exactly one is heard.
            Assert.Equal(run == 1 ? 0 : 1, heard.Count);
        }

        var result = await runner.Completion;
        Assert.Equal(2, result.Runs.Count);
        Assert.Equal([result.Run!.RunId], sent);
        Assert.Equal(SubmissionState.Stored, (await result.Submission!).State);
    }

    /// <summary>
    /// An empty behaviour is enough here, as SubmitAfter only needs a component in the scene to be
    /// called with.
    /// </summary>
    private sealed class Report : Behaviour;

    /// <summary>
    /// The figures are fixed and no frames are recorded, because these tests look at the course of
    /// the run and not at its measurements.
    /// </summary>
    private static TestMeasurement Measured(int test) => new(
        new RunTestRecord { Test = test, Scene = BenchmarkRunner.SceneName(test), Preset = "Medium", AvgFps = 30, MinFps = 10, MaxFps = 60, Score = 1000, Frames = 100, Seconds = 2 },
        new FrameSamples(1));
}
