using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The score board panel's list: the leaderboard's best scores with their ranks. The store is read in
/// the background each time the panel opens; rows without a score are hidden.
/// </summary>
public sealed class ScoreBoardView : Behaviour
{
    public const string Loading = "Loading scores …";
    public const string Empty = "No scores yet. Run the benchmark to add yours.";
    public const string NoStore = "The leaderboard is not available.";
    public const string Failed = "The scores could not be loaded.";

    public ILeaderboardService? store;
    public Animator? panelAnimator;
    public Label? status;
    public List<ScoreRow> rows = [];

    private readonly BoardRead<IReadOnlyList<LeaderboardRow>> _reading = new();
    private bool _wasOpen;

    /// <summary>Without a store of its own the board reads the one the application's leaderboard sends scores to.</summary>
    protected override void Start() => store ??= Engine.Leaderboard;

    protected override void Update()
    {
        bool open = panelAnimator is not null && panelAnimator.GetBool(MainMenuManager.OpenParameter);
        if (open && !_wasOpen) Refresh();
        _wasOpen = open;
        if (_reading.TryTake(out var scores)) Show(scores);
    }

    protected override void OnDestroy() => _reading.WaitAtEnd();

    /// <summary>Reads the best scores again, unless a read is still under way.</summary>
    public void Refresh()
    {
        if (_reading.IsRunning) return;
        if (store is null)
        {
            ShowStatus(NoStore);
            return;
        }
        ShowStatus(Loading);
        int count = rows.Count;
        _reading.Start(store, Log, "the best scores", source => source.TopScoresAsync(new ScoreQuery(count)));
    }

    private void Show(IReadOnlyList<LeaderboardRow>? scores)
    {
        if (scores is null)
        {
            ShowStatus(Failed);
            return;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool filled = i < scores.Count;
            row.Root.SetActive(filled);
            if (!filled) continue;
            var entry = BoardEntry.Of(scores[i].Record);
            row.Rank.Text = TextForms.Int(scores[i].Rank);
            row.Name.Text = entry.Device;
            row.Score.Text = entry.Score;
            row.Renderer.Text = entry.Renderer;
            row.Size.Text = entry.RenderSize;
            row.Date.Text = entry.Date;
        }
        ShowStatus(scores.Count == 0 ? Empty : "");
    }

    private void ShowStatus(string text)
    {
        if (status is not null) status.Text = text;
    }
}
