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

    /// <summary>How long the board's end waits for a read still under way, so no file is left half written.</summary>
    private static readonly TimeSpan ReadGrace = TimeSpan.FromSeconds(2);

    private Task<IReadOnlyList<LeaderboardRow>?>? _reading;
    private bool _wasOpen;

    /// <summary>Without a store of its own the board reads the one the application's leaderboard sends scores to.</summary>
    protected override void Start() => store ??= Engine.Leaderboard;

    protected override void Update()
    {
        bool open = panelAnimator is not null && panelAnimator.GetBool(MainMenuManager.OpenParameter);
        if (open && !_wasOpen) Refresh();
        _wasOpen = open;
        if (_reading is { IsCompleted: true } done)
        {
            _reading = null;
            Show(done.Result);
        }
    }

    protected override void OnDestroy() => _reading?.Wait(ReadGrace);

    /// <summary>Reads the best scores again, unless a read is still under way.</summary>
    public void Refresh()
    {
        if (_reading is not null) return;
        if (store is null)
        {
            ShowStatus(NoStore);
            return;
        }
        ShowStatus(Loading);
        var source = store;
        var log = Log;
        int count = rows.Count;
        _reading = Task.Run(() => Read(source, count, log));
    }

    private static async Task<IReadOnlyList<LeaderboardRow>?> Read(ILeaderboardService source, int count, EngineLog log)
    {
        try
        {
            return await source.TopScoresAsync(new ScoreQuery(count));
        }
        catch (Exception e)
        {
            // Whatever the store's trouble, the menu keeps running and says so on the board.
            log.Warning($"Leaderboard: the best scores could not be read from {source.Description} ({e.GetType().Name}: {e.Message}).");
            return null;
        }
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
