using System.Diagnostics;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// The cores each part kept busy over a stretch of the bench (processor seconds over wall seconds): the
/// primary's server, the replica's, the serve processes and the bench's own clients, beside the cores each
/// was pinned to, so a table shows which of them was the bottleneck.
/// </summary>
internal sealed class ProcessorUse
{
    private readonly CorePinning _pinning;
    private readonly int _primary;
    private readonly int? _replica;
    private readonly int[] _services;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double[] _start;

    private ProcessorUse(CorePinning pinning, int primary, int? replica, int[] services)
    {
        (_pinning, _primary, _replica, _services) = (pinning, primary, replica, services);
        _start = Read();
    }

    public static async Task<ProcessorUse> StartAsync(CorePinning pinning, NpgsqlDataSource primary, NpgsqlDataSource? replica, IEnumerable<ServeProcess> services) =>
        new(pinning, await CorePinning.PostmasterAsync(primary), replica is null ? null : await CorePinning.PostmasterAsync(replica), services.Select(s => s.ProcessId).ToArray());

    /// <summary>What each part used since the start, as one line.</summary>
    public string Stop()
    {
        var end = Read();
        double seconds = _clock.Elapsed.TotalSeconds;
        string Busy(int part) => FormattableString.Invariant($"{(end[part] - _start[part]) / seconds:0.00}");
        return $"cores kept busy during the reads: primary {Busy(0)} of {_pinning.PrimaryCount}, replica {Busy(1)} of {_pinning.ReplicaCount}, " +
            $"serve processes {Busy(2)} and the bench's clients {Busy(3)} of the {_pinning.RestCount} they share";
    }

    private double[] Read() =>
    [
        ProcessTree.CpuSeconds(_primary),
        _replica is { } replica ? ProcessTree.CpuSeconds(replica) : 0,
        _services.Sum(ProcessTree.CpuSeconds),
        Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds,
    ];
}
