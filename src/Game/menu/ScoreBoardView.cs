using Merla.Game.Benchmark;
using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Storage;
using Merla.Platform.Ui;

/// <summary>
/// The score board panel's list: the leaderboard's best scores with their ranks, one ranking at a time
/// (one render size on one clock, by default 1280x720 on the real clock), with the others a press
/// away. The store is read in the background each time the panel opens or the ranking changes; rows
/// without a score are hidden.
/// </summary>
public sealed class ScoreBoardView : Behaviour
{
    public const string Loading = "Loading scores …";
    public const string Empty = "No scores in this ranking yet. Run the benchmark to add yours.";
    public const string NoStore = "The leaderboard is not available.";
    public const string Failed = "The scores could not be loaded.";

    /// <summary>How many of this machine's runs are looked at for the rankings to offer.</summary>
    private const int RunsForRankings = 200;

    public ILeaderboardService? store;
    public Animator? panelAnimator;
    public Label? status;
    /// <summary>The caption of the ranking on screen.</summary>
    public Label? ranking;
    public List<ScoreRow> rows = [];

    private readonly BoardRead<BoardPage> _reading = new();
    private IReadOnlyList<BoardRanking> _rankings = [BoardRanking.Default];
    private bool _wasOpen;

    /// <summary>The rankings on offer: the standard ones, then those of this machine's runs.</summary>
    public IReadOnlyList<BoardRanking> Rankings => _rankings;

    /// <summary>The ranking shown (or being read).</summary>
    public BoardRanking Ranking { get; private set; } = BoardRanking.Default;

    /// <summary>Without a store of its own the board reads the one the application's leaderboard sends scores to.</summary>
    protected override void Start()
    {
        store ??= Engine.Leaderboard;
        ShowRanking();
    }

    protected override void Update()
    {
        bool open = panelAnimator is not null && panelAnimator.GetBool(MainMenuManager.OpenParameter);
        if (open && !_wasOpen) Refresh();
        _wasOpen = open;
        if (_reading.TryTake(out var page)) Show(page);
    }

    protected override void OnDestroy() => _reading.WaitAtEnd();

    /// <summary>Shows the next ranking on offer (after the last, the first).</summary>
    public void NextRanking() => Step(1);

    public void PreviousRanking() => Step(-1);

    /// <summary>Reads the rankings on offer and the best scores of the one shown, unless a read is still under way.</summary>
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
        var wanted = Ranking;
        _reading.Start(store, Log, "the best scores", async source =>
        {
            var rankings = BoardRanking.Offered(await source.HistoryAsync(RunsForRankings));
            return new BoardPage(rankings, wanted, await source.TopScoresAsync(wanted.Query(count)));
        });
    }

    private void Step(int by)
    {
        int at = Math.Max(0, IndexOf(Ranking));
        Ranking = _rankings[((at + by) % _rankings.Count + _rankings.Count) % _rankings.Count];
        ShowRanking();
        Refresh();
    }

    private int IndexOf(BoardRanking wanted)
    {
        for (int i = 0; i < _rankings.Count; i++)
            if (_rankings[i] == wanted) return i;
        return -1;
    }

    private void Show(BoardPage? page)
    {
        if (page is null)
        {
            ShowStatus(Failed);
            return;
        }
        _rankings = page.Rankings;
        // The ranking changed while this one was read: read the one now wanted.
        if (page.Ranking != Ranking)
        {
            Refresh();
            return;
        }
        ShowRanking();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool filled = i < page.Rows.Count;
            row.Root.SetActive(filled);
            if (!filled) continue;
            var entry = BoardEntry.Of(page.Rows[i].Record);
            row.Rank.Text = TextForms.Int(page.Rows[i].Rank);
            row.Name.Text = entry.Device;
            row.Score.Text = entry.Score;
            row.Renderer.Text = entry.Renderer;
            row.Date.Text = entry.Date;
        }
        ShowStatus(page.Rows.Count == 0 ? Empty : "");
    }

    private void ShowRanking()
    {
        if (ranking is not null) ranking.Text = Ranking.Caption;
    }

    private void ShowStatus(string text)
    {
        if (status is not null) status.Text = text;
    }
}
