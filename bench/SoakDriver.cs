using System.Diagnostics;
using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Scene;
using Merla.Platform.Ui;

namespace Merla.Bench;

/// <summary>
/// Plays the user for the soak benchmark: at the main menu it lets the menu settle, reads the
/// process's resident memory, then clicks START BENCHMARK; it follows the three tests (noting each
/// test's load time and the resources created while its meter sampled), clicks "Back to menu" on the
/// report, and does it all again for each cycle. It survives scene loads and quits when done or when a
/// step is impossible.
/// </summary>
internal sealed class SoakDriver : Behaviour
{
    public const string MenuScene = "MainMenu";
    private const int SettleFrames = 60;
    private const double StepTimeoutSeconds = 600;

    public int Cycles { get; init; }

    /// <summary>Reads the load time of the scene just prepared by the window's renderer; null headless.</summary>
    public Func<SceneLoad?> LastLoad { get; init; } = () => null;

    /// <summary>Reads the textures and meshes the window's renderer holds; null headless.</summary>
    public Func<(int Textures, int Meshes)?> Held { get; init; } = () => null;

    /// <summary>Memory at the menu: before the first cycle, then after each.</summary>
    public List<SoakMenuSample> MenuSamples { get; } = [];

    public List<SoakTest> Tests { get; } = [];

    public string? Failure { get; private set; }

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator<Wait?> Drive()
    {
        for (int cycle = 0; cycle <= Cycles; cycle++)
        {
            foreach (var wait in Until(() => Scenes.ActiveSceneName == MenuScene, $"the main menu did not open (in \"{Scenes.ActiveSceneName}\")")) yield return wait;
            for (int i = 0; i < SettleFrames; i++) yield return Wait.NextFrame;
            MenuSamples.Add(SampleMemory());
            if (cycle == Cycles) break;
            if (!Click("StartBenchmark")) yield break;
            for (int test = 1; test <= AutoTestManager.LastTest; test++)
            {
                string scene = BenchmarkRunner.SceneNamePrefix + test;
                foreach (var wait in Until(() => Scenes.ActiveSceneName == scene, $"test {test} did not open")) yield return wait;
                yield return Wait.NextFrame;
                double load = LastLoad() is { } last && last.Scene == scene ? last.Seconds : double.NaN;
                // Found while the test runs: the report may hide the meter's object once the test has ended.
                var meter = Scenes.FindComponent<FPS>();
                AutoTestManager? manager = null;
                foreach (var wait in Until(() => (manager = Scenes.FindComponent<AutoTestManager>()) is { Ended: true }, $"test {test} did not end")) yield return wait;
                Tests.Add(new SoakTest(cycle + 1, test, load, meter?.ResourcesCreatedWhileSampling ?? -1, meter?.totalFrame ?? 0));
            }
            foreach (var wait in Until(() => Scenes.Find("BackToMenu")?.GetComponent<Button>() is { IsInteractable: true }, "the report shows no \"Back to menu\"")) yield return wait;
            if (!Click("BackToMenu")) yield break;
        }
        App.Quit();
    }

    private IEnumerable<Wait?> Until(Func<bool> done, string failure)
    {
        long start = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > StepTimeoutSeconds)
            {
                Fail($"{failure} within {StepTimeoutSeconds:0} s");
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private bool Click(string name)
    {
        if (Scenes.Find(name)?.GetComponent<Button>() is not { IsInteractable: true } button)
        {
            Fail($"no button \"{name}\" to click in \"{Scenes.ActiveSceneName}\"");
            return false;
        }
        button.Click();
        return true;
    }

    private void Fail(string why)
    {
        Failure ??= why;
        App.Quit();
    }

    // Garbage is collected first, so the first figure is what the process keeps, not what it has yet
    // to free; the second is after the process hands its free memory back, as the booster does.
    private SoakMenuSample SampleMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long resident = ResidentBytes();
        long managed = GC.GetTotalMemory(forceFullCollection: false);
        Engine.Device.Memory.ReleaseUnusedMemory();
        var held = Held() ?? (0, 0);
        return new SoakMenuSample(resident, managed, ResidentBytes(), held.Textures, held.Meshes);
    }

    private static long ResidentBytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }
}
