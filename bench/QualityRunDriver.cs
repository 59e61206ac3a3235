using System.Diagnostics;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Bench;

/// <summary>
/// Plays the user for the quality benchmark: in the main menu it opens the settings panel, clicks the
/// run's toggles, opens the level list and clicks the level; in the level it lets the warm-up frames
/// pass and times the measured ones; then it leaves for the menu as a level does and starts the next
/// run. It survives scene loads and quits the application when done or when a step is impossible.
/// </summary>
internal sealed class QualityRunDriver : Behaviour
{
    public const string MenuScene = "MainMenu";
    public const string LevelScene = "Level1";

    private const int SettleFrames = 30;
    private const int LoadTimeoutFrames = 600;

    public IReadOnlyList<QualityRun> Runs { get; init; } = [];
    public int WarmupFrames { get; init; }
    public int MeasuredFrames { get; init; }

    public List<QualityRunResult> Results { get; } = [];

    /// <summary>Why the benchmark stopped early, if it did.</summary>
    public string? Failure { get; private set; }

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator<Wait?> Drive()
    {
        foreach (var run in Runs)
        {
            for (var wait = WaitForScene(MenuScene); wait.MoveNext();) yield return wait.Current;
            if (Failure is not null) yield break;
            for (int i = 0; i < SettleFrames; i++) yield return Wait.NextFrame;

            if (!ClickButton("SettingsButton")) yield break;
            for (int i = 0; i < SettleFrames; i++) yield return Wait.NextFrame;
            foreach (var toggle in run.ToggleNames)
                if (!SwitchOn(toggle)) yield break;
            if (!ClickButton("SettingsButton") || !ClickButton("PlayLevels")) yield break;
            for (int i = 0; i < SettleFrames; i++) yield return Wait.NextFrame;
            if (!ClickButton(LevelScene + "Button")) yield break;

            for (var wait = WaitForScene(LevelScene); wait.MoveNext();) yield return wait.Current;
            if (Failure is not null) yield break;
            for (int i = 0; i < WarmupFrames; i++) yield return Wait.NextFrame;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++) yield return Wait.NextFrame;
            Results.Add(new QualityRunResult(run, MeasuredFrames, Stopwatch.GetElapsedTime(start)));

            // Leaving a level destroys the settings object; the menu brings a fresh one.
            Destroy(Scenes.Find(global::Settings.ObjectName));
            Scenes.LoadScene(MenuScene);
        }
        App.Quit();
    }

    private IEnumerator<Wait?> WaitForScene(string scene)
    {
        for (int i = 0; Scenes.ActiveSceneName != scene; i++)
        {
            if (i == LoadTimeoutFrames)
            {
                Fail($"scene \"{scene}\" did not open within {LoadTimeoutFrames} frames (now in \"{Scenes.ActiveSceneName}\")");
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private bool ClickButton(string name)
    {
        if (Scenes.Find(name)?.GetComponent<Button>() is not { IsInteractable: true } button)
            return Fail($"no button \"{name}\" to click in \"{Scenes.ActiveSceneName}\"");
        button.Click();
        return true;
    }

    /// <summary>Switches a toggle on as a click on it does; one already on stays on, as a click would leave it in its group.</summary>
    private bool SwitchOn(string name)
    {
        if (Scenes.Find(name)?.GetComponent<Toggle>() is not { IsInteractable: true } toggle)
            return Fail($"no settings toggle \"{name}\" to click in \"{Scenes.ActiveSceneName}\"");
        toggle.IsOn = true;
        return true;
    }

    private bool Fail(string why)
    {
        Failure ??= why;
        App.Quit();
        return false;
    }
}
