using Npgsql;

namespace Merla.Leaderboards.Server;

/// <summary>
/// Where the board's statements go: every write, and every read that must see the latest rows, to the
/// primary; every other read (top lists, pages, ranks, choices) to a replica that answers, taken in turn,
/// and to the primary when there is none. A read that a replica fails to answer is asked of the next one,
/// then of the primary, so a replica that stops costs no request an error.
/// </summary>
internal sealed class BoardDatabases : IAsyncDisposable
{
    private readonly IReadOnlyList<ReadReplica> _replicas;
    private int _turn = -1;
    private long _primaryReads;

    public BoardDatabases(NpgsqlDataSource primary, IReadOnlyList<ReadReplica>? replicas = null)
    {
        Primary = primary;
        _replicas = replicas ?? [];
    }

    public NpgsqlDataSource Primary { get; }

    public IReadOnlyList<ReadReplica> Replicas => _replicas;

    /// <summary>Reads the primary has answered since the service started (all of them when there is no replica).</summary>
    public long PrimaryReads => Interlocked.Read(ref _primaryReads);

    /// <summary>Runs <paramref name="read"/> on a replica that answers, else on the primary.</summary>
    public async Task<T> ReadAsync<T>(Func<NpgsqlDataSource, Task<T>> read, CancellationToken cancellation)
    {
        int first = Interlocked.Increment(ref _turn) & int.MaxValue;
        for (int i = 0; i < _replicas.Count; i++)
        {
            var replica = _replicas[(first + i) % _replicas.Count];
            if (!replica.IsUp) continue;
            try
            {
                var answer = await read(replica.Source);
                replica.Answered();
                return answer;
            }
            catch (Exception e) when (!cancellation.IsCancellationRequested && (ServiceFaults.IsUnavailable(e) || IsRecoveryConflict(e)))
            {
                replica.MarkDown();
            }
        }
        return await OnPrimaryAsync(read);
    }

    /// <summary>
    /// Runs <paramref name="read"/> like <see cref="ReadAsync{T}"/>, and again on the primary when the replica
    /// found nothing: a run posted a moment ago may not have reached the replica yet, and the client that
    /// posted it goes straight to its page.
    /// </summary>
    public async Task<T?> ReadOwnWriteAsync<T>(Func<NpgsqlDataSource, Task<T?>> read, CancellationToken cancellation) where T : class
    {
        NpgsqlDataSource? asked = null;
        var found = await ReadAsync(source =>
        {
            asked = source;
            return read(source);
        }, cancellation);
        return found is null && asked != Primary ? await OnPrimaryAsync(read) : found;
    }

    private async Task<T> OnPrimaryAsync<T>(Func<NpgsqlDataSource, Task<T>> read)
    {
        var found = await read(Primary);
        Interlocked.Increment(ref _primaryReads);
        return found;
    }

    /// <summary>A replica cancels a query whose rows its replay must remove ("conflict with recovery"): asking another answers it.</summary>
    private static bool IsRecoveryConflict(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or "40P01" };

    public async ValueTask DisposeAsync()
    {
        foreach (var replica in _replicas) await replica.DisposeAsync();
    }
}
