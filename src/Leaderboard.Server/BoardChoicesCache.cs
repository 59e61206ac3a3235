using System.Collections.Concurrent;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's choices of renderer, size and preset, read again at most every <see cref="Lifetime"/>: finding
/// them costs some fifty index probes and as much planning as a page's own rows, and they change only when a
/// run of a new kind arrives, which the board then offers within that time. Only sizes the board has are
/// kept, so the cache holds at most two clocks times the sizes offered, whatever addresses are asked for.
/// </summary>
internal sealed class BoardChoicesCache(ScoreTable table, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<(string Clock, string Size), (BoardChoices Choices, DateTimeOffset Read)> _kept = new();

    public async Task<BoardChoices> GetAsync(string runClock, string size, int limit, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        if (_kept.TryGetValue((runClock, size), out var kept) && now - kept.Read < Lifetime) return kept.Choices;
        var choices = await table.ChoicesAsync(runClock, size, limit, cancellation);
        if (choices.Sizes.Contains(size)) _kept[(runClock, size)] = (choices, now);
        return choices;
    }
}
