namespace Merla.Leaderboards.Server;

/// <summary>
/// The kinds of run the board has, with their counts, read again at most every <see cref="Lifetime"/>: they
/// change only when a run of a new kind arrives (which the board then offers within that time), and every
/// page of the board needs them for its filters.
/// </summary>
internal sealed class BoardChoicesCache(ScoreTable table, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    private volatile Kept? _kept;

    public async Task<BoardKinds> GetAsync(CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        if (_kept is { } kept && now - kept.Read < Lifetime) return kept.Kinds;
        var kinds = await table.KindsAsync(cancellation);
        _kept = new Kept(kinds, now);
        return kinds;
    }

    private sealed record Kept(BoardKinds Kinds, DateTimeOffset Read);
}
