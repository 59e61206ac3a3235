using System.ComponentModel;
using System.Diagnostics;

/// <summary>
/// The processor time, user and system, that the system's processes have used, as a running total
/// that never goes back. Each pass adds what every live process used since the previous pass (all of
/// it for a process not seen before). Summing the processes' lifetimes afresh each pass would drop
/// by a whole lifetime whenever a process ends, and read as a negative load. One clock per sampler
/// thread; it is not shared.
/// </summary>
internal sealed class ProcessorClock
{
    private Dictionary<int, TimeSpan> _seen = [];
    private Dictionary<int, TimeSpan> _next = [];
    private TimeSpan _total;

    public TimeSpan Read()
    {
        foreach (var process in Process.GetProcesses())
        {
            using (process)
            {
                if (TryRead(process) is not { } used) continue;
                // A smaller figure under a known id is a new process that reuses the id.
                var before = _seen.TryGetValue(process.Id, out var seen) && seen <= used ? seen : TimeSpan.Zero;
                _total += used - before;
                _next[process.Id] = used;
            }
        }
        (_seen, _next) = (_next, _seen);
        _next.Clear();
        return _total;
    }

    /// <summary>Null for a process that ended between the listing and the reading, or is not ours to read.</summary>
    private static TimeSpan? TryRead(Process process)
    {
        try
        {
            return process.TotalProcessorTime;
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
