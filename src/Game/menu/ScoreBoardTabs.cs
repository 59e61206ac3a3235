using Merla.Platform.Core;
using Merla.Platform.Ui;

/// <summary>The score board's two views, one at a time: the best scores, or this machine's runs. The tab on screen has the accent face.</summary>
public sealed class ScoreBoardTabs : Behaviour
{
    public SceneObject? best;
    public SceneObject? history;
    public UiImage? bestTab;
    public UiImage? historyTab;
    public Merla.Platform.Rendering.Color onFace;
    public Merla.Platform.Rendering.Color offFace;

    public bool ShowsHistory => history is { ActiveSelf: true };

    public void ShowBest() => Show(history: false);

    public void ShowHistory() => Show(history: true);

    private void Show(bool history)
    {
        best?.SetActive(!history);
        this.history?.SetActive(history);
        if (bestTab is not null) bestTab.Color = history ? offFace : onFace;
        if (historyTab is not null) historyTab.Color = history ? onFace : offFace;
    }
}
