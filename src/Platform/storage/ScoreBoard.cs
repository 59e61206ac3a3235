using Merla.Platform.Core;

namespace Merla.Platform.Storage;

/// <summary>
/// The top scores of the leaderboard with their ranks, read in the background when it starts and on
/// <see cref="Refresh"/>. A view shows <see cref="Rows"/> (or <see cref="Error"/>) when <see cref="Changed"/> fires.
/// </summary>
public sealed class ScoreBoard : Behaviour
{
    private Task<IReadOnlyList<LeaderboardRow>>? _reading;

    /// <summary>How many places to show, of which runs.</summary>
    public ScoreQuery Query { get; set; } = new();

    public IReadOnlyList<LeaderboardRow> Rows { get; private set; } = [];

    /// <summary>Why the last reading failed, fit to show; null after a good one.</summary>
    public string? Error { get; private set; }

    public bool IsLoading => _reading is not null;

    /// <summary>Called on the main thread after new rows (or an error) arrived.</summary>
    public event Action? Changed;

    /// <summary>"1. Pixel 7  2080": a place as one line.</summary>
    public static string Format(LeaderboardRow row) => $"{TextForms.Int(row.Rank)}. {row.Record.UserName}  {TextForms.Int(row.Record.Score)}";

    public void Refresh()
    {
        if (_reading is not null) return;
        if (Engine.Leaderboard is not { } service)
        {
            Finish([], "No leaderboard is set up.");
            return;
        }
        _reading = service.TopScoresAsync(Query);
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (_reading is not { IsCompleted: true } reading) return;
        _reading = null;
        if (reading.IsCompletedSuccessfully)
        {
            Finish(reading.Result, null);
            return;
        }
        var cause = reading.Exception?.GetBaseException().Message ?? "cancelled";
        Log.Warning($"Leaderboard: the top scores could not be read from {Engine.Leaderboard?.Description}: {cause}");
        Finish(Rows, "The leaderboard cannot be reached.");
    }

    private void Finish(IReadOnlyList<LeaderboardRow> rows, string? error)
    {
        Rows = rows;
        Error = error;
        Changed?.Invoke();
    }
}
