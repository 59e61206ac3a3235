using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Bench;

/// <summary>
/// Plays the user for the screens run and takes the pictures: presses START BENCHMARK on the menu,
/// photographs the first test half-way and its card between tests, waits for the report of the
/// unattended run and photographs it, shares it (keeping the shared picture), goes back to the menu and photographs the score board's best
/// scores, this machine's runs and the comparison of the two newest. Touches nothing in between.
/// </summary>
internal sealed class ScreensDriver : Behaviour
{
    public const string MenuScene = "MainMenu";
    private const int SettleFrames = 20;
    private const int CardFrames = 3;
    private const int StepTimeoutFrames = 20_000;

    public string Folder { get; init; } = ".";
    public bool BoardOnly { get; init; }

    public List<string> Pictures { get; } = [];
    public string? Failure { get; private set; }

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator<Wait?> Drive()
    {
        foreach (var step in Settle()) yield return step;
        if (!BoardOnly)
        {
            if (!Click("StartBenchmark")) yield break;
            foreach (var step in Until(() => Scenes.FindComponent<BenchmarkProgress>() is { Percent: >= 35 }, "test 1 half-way")) yield return step;
            yield return Take("test-midrun");
            foreach (var step in Until(() => Scenes.FindComponent<AutoTestManager>() is { Ended: true, testNo: 1 }, "the end of test 1")) yield return step;
            // The card stays only for the countdown's few seconds, a handful of frames on a slow machine.
            for (int i = 0; i < CardFrames; i++) yield return Wait.NextFrame;
            yield return Take("between-tests");
            foreach (var step in Until(() => Scenes.FindComponent<AutoTestManager>() is { Submitted: true, testNo: 3 }, "the report")) yield return step;
            foreach (var step in Settle()) yield return step;
            yield return Take("report");
            foreach (var step in Share()) yield return step;
            if (!Click("BackToMenu")) yield break;
            foreach (var step in Until(() => Scenes.ActiveSceneName == MenuScene, "the menu")) yield return step;
            foreach (var step in Settle()) yield return step;
        }
        if (!Click("ScoreBoardButton")) yield break;
        foreach (var step in Until(() => Scenes.FindComponent<ScoreBoardView>() is { } view && view.rows[0].Root.ActiveSelf, "the best scores")) yield return step;
        foreach (var step in Settle()) yield return step;
        yield return Take("board-best");
        if (!Click("HistoryTab")) yield break;
        foreach (var step in Until(() => Scenes.FindComponent<RunHistoryView>() is { Entries.Count: > 0 }, "this machine's runs")) yield return step;
        foreach (var step in Settle()) yield return step;
        yield return Take("board-history");
        if (!Click("Run1") || !Click("Run0")) yield break;
        foreach (var step in Settle()) yield return step;
        yield return Take("board-compare");
        App.Quit();
    }

    /// <summary>Presses Share and keeps a copy of the picture the report saved for sharing.</summary>
    private IEnumerable<Wait?> Share()
    {
        if (!Click("Share")) yield break;
        yield return Wait.NextFrame;
        var share = Scenes.FindComponent<Screenshot>()!;
        foreach (var step in Until(() => !share.IsProcessing, "the shared picture")) yield return step;
        var saved = Path.Combine(App.PersistentDataPath, "device_performancescore.png");
        if (!File.Exists(saved))
        {
            Fail("the report saved no picture to share");
            yield break;
        }
        var copy = Path.Combine(Folder, "shared.png");
        File.Copy(saved, copy, overwrite: true);
        Pictures.Add(copy);
        foreach (var step in Settle()) yield return step;
    }

    private IEnumerable<Wait?> Settle()
    {
        for (int i = 0; i < SettleFrames; i++) yield return Wait.NextFrame;
    }

    private IEnumerable<Wait?> Until(Func<bool> condition, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i == StepTimeoutFrames)
            {
                Fail($"{what} did not come within {StepTimeoutFrames} frames (in \"{Scenes.ActiveSceneName}\")");
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Asks for a picture of the frame being drawn; the backend writes it after drawing.</summary>
    private Wait? Take(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        Engine.Rendering.Capture.CaptureScreenshot(path);
        Pictures.Add(path);
        return Wait.NextFrame;
    }

    private bool Click(string name)
    {
        if (Scenes.Find(name)?.GetComponent<Button>() is not { IsInteractable: true } button)
            return Fail($"no button \"{name}\" to press in \"{Scenes.ActiveSceneName}\"");
        button.Click();
        return true;
    }

    private bool Fail(string why)
    {
        Failure ??= why;
        App.Quit();
        return false;
    }
}
