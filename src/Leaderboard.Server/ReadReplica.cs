using Npgsql;

namespace Merla.Leaderboards.Server;

/// <summary>
/// One read-only copy of the board (a streaming replica) and whether it answers. A replica that fails is
/// left out of reads; once its pause has passed, one ping in the background brings it back when it answers,
/// so no request waits on a replica that is known to be down.
/// </summary>
internal sealed class ReadReplica(string name, NpgsqlDataSource source, TimeProvider clock) : IAsyncDisposable
{
    /// <summary>How long a failed replica is left out before it is pinged again.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private long _reads;
    private DateTimeOffset? _downUntil;
    private bool _probing;

    public string Name { get; } = name;

    public NpgsqlDataSource Source { get; } = source;

    /// <summary>Reads this replica has answered since the service started.</summary>
    public long Reads => Interlocked.Read(ref _reads);

    public void Answered() => Interlocked.Increment(ref _reads);

    public bool IsUp
    {
        get
        {
            lock (_gate)
            {
                if (_downUntil is not { } until) return true;
                if (!_probing && clock.GetUtcNow() >= until)
                {
                    _probing = true;
                    _ = ProbeAsync();
                }
                return false;
            }
        }
    }

    public void MarkDown()
    {
        lock (_gate) _downUntil = clock.GetUtcNow() + Pause;
    }

    private async Task ProbeAsync()
    {
        bool answers;
        try
        {
            using var limit = new CancellationTokenSource(Pause);
            await using var command = Source.CreateCommand("SELECT 1");
            await command.ExecuteScalarAsync(limit.Token).WaitAsync(Pause);
            answers = true;
        }
        catch (Exception)
        {
            answers = false; // still down: the next pause ends with another ping
        }
        lock (_gate)
        {
            _downUntil = answers ? null : clock.GetUtcNow() + Pause;
            _probing = false;
        }
    }

    public ValueTask DisposeAsync() => Source.DisposeAsync();
}
