using Merla.CommandLines;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.App;

/// <summary>
/// Presses buttons and switches on toggles by object name from the command line, one every
/// <see cref="Interval"/> frames, so a screen behind a few clicks can be opened for a screenshot.
/// A name with nothing to press is an error that stops the run.
/// </summary>
internal sealed class Presses(Engine engine, IReadOnlyList<string> names)
{
    public const int Interval = 45;

    /// <summary>Called after frame <paramref name="frame"/>; presses the next name when its turn has come.</summary>
    public void AfterFrame(int frame)
    {
        if (frame % Interval != 0 || frame / Interval > names.Count) return;
        Press(names[frame / Interval - 1]);
    }

    private void Press(string name)
    {
        var target = engine.Scenes.Find(name);
        if (target?.GetComponent<Toggle>() is { IsInteractable: true } toggle) toggle.IsOn = true;
        else if (target?.GetComponent<Button>() is { IsInteractable: true } button) button.Click();
        else throw new UsageException($"--press {name}: no button or toggle of that name to press in \"{engine.Scenes.ActiveSceneName}\".");
    }
}
