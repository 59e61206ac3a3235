using Npgsql;

namespace Merla.Bench;

/// <summary>
/// How far the replicas trail the primary while a phase runs: every quarter second, the primary's own
/// view of each replica (pg_stat_replication): the time its last replayed change took to replay after it
/// was written, and the bytes of WAL it has yet to replay.
/// </summary>
internal sealed class ReplicaLag : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task<Seen> _watch;

    public ReplicaLag(NpgsqlDataSource primary) => _watch = WatchAsync(primary, _stop.Token);

    public readonly record struct Seen(int Samples, double MedianMs, double MaxMs, long MaxBytes);

    public Seen Stop()
    {
        _stop.Cancel();
        return _watch.GetAwaiter().GetResult();
    }

    private static async Task<Seen> WatchAsync(NpgsqlDataSource primary, CancellationToken stop)
    {
        var lags = new List<double>();
        long maxBytes = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var command = primary.CreateCommand(
                    "SELECT COALESCE(max(EXTRACT(EPOCH FROM replay_lag)) * 1000, 0)::float8, COALESCE(max(pg_wal_lsn_diff(pg_current_wal_lsn(), replay_lsn)), 0)::bigint FROM pg_stat_replication");
                await using var reader = await command.ExecuteReaderAsync(CancellationToken.None);
                await reader.ReadAsync(CancellationToken.None);
                lags.Add(reader.GetDouble(0));
                maxBytes = Math.Max(maxBytes, reader.GetInt64(1));
            }
            catch (NpgsqlException)
            {
                // the primary restarting: no sample
            }
            try
            {
                await Task.Delay(250, stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        lags.Sort();
        return new Seen(lags.Count, lags.Count == 0 ? double.NaN : lags[lags.Count / 2], lags.Count == 0 ? double.NaN : lags[^1], maxBytes);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
