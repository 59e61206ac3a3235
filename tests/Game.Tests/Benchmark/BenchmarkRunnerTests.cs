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
        host.Engine.Scenes.Register("AutoTest1", static engine => engine.Scenes.Create("Battle"));
        var runner = BenchmarkRunner.Begin(host.Engine, new BenchmarkPlan());

        host.Frames(3);

        Assert.True(runner.IsDone);
        Assert.Equal("scene \"AutoTest1\" has no benchmark controller.", (await runner.Completion).Failure);
    }

    [Fact]
    public async Task A_test_scene_the_runner_does_not_wait_for_gets_a_run_of_its_own_and_the_waiting_one_stops()
    {
        var host = Host();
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
        runner.TestStarted += _ => sessions.Add(runner.Session.RunId);

        Assert.True(host.RunUntil(() => runner.IsDone, 60 * 300));

        var result = await runner.Completion;
        Assert.Equal(2, result.Loops.Count);
        Assert.Equal(2, sessions.Distinct().Count());
        Assert.Equal(sessions[1], result.Run!.RunId);
        Assert.Equal(SubmissionState.NotSubmitted, (await result.Submission!).State);
    }
}
