using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The processor time, user and system, that the system's processes have used, as a running total
/// that never goes back. Each pass adds what every live process used since the previous pass (all of
/// it for a process not seen before). Summing the processes' lifetimes afresh each pass would drop
/// by a whole lifetime whenever a process ends, and read as a negative load. One clock per sampler
/// thread; it is not shared. On Linux the times come straight from each process's /proc/PID/stat: the
/// runtime's process list reads several files per process and cost a menu left alone more than all
/// its drawing (some 0.035 cores at 360 processes, once a second).
/// </summary>
internal sealed class ProcessorClock(string procRoot = "/proc")
{
    private const double TicksPerSecond = 100.0; // USER_HZ: the unit of /proc's times on every Linux
    private Dictionary<int, TimeSpan> _seen = [];
    private Dictionary<int, TimeSpan> _next = [];
    private TimeSpan _total;

    public TimeSpan Read()
    {
        if (OperatingSystem.IsLinux() && Directory.Exists(procRoot)) ReadProcTree();
        else ReadProcessList();
        (_seen, _next) = (_next, _seen);
        _next.Clear();
        return _total;
    }

    private void Add(int id, TimeSpan used)
    {
        // A smaller figure under a known id is a new process that reuses the id.
        var before = _seen.TryGetValue(id, out var seen) && seen <= used ? seen : TimeSpan.Zero;
        _total += used - before;
        _next[id] = used;
    }

    private void ReadProcTree()
    {
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(procRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string folder in folders)
            if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int id) && StatTime(Path.Combine(folder, "stat")) is { } used)
                Add(id, used);
    }

    /// <summary>User and system time from a stat line, fields 14 and 15 (after the name in brackets, which may hold spaces); null when it ended or cannot be read.</summary>
    internal static TimeSpan? StatTime(string path)
    {
        string line;
        try
        {
            line = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int name = line.LastIndexOf(')');
        if (name < 0) return null;
        var fields = line.AsSpan(name + 1).Trim();
        // After the name: state (field 3) ... utime (14), stime (15).
        Span<Range> ranges = stackalloc Range[14];
        if (fields.Split(ranges, ' ', StringSplitOptions.RemoveEmptyEntries) < 14) return null;
        if (!long.TryParse(fields[ranges[11]], NumberStyles.None, CultureInfo.InvariantCulture, out long user)
            || !long.TryParse(fields[ranges[12]], NumberStyles.None, CultureInfo.InvariantCulture, out long system)) return null;
        return TimeSpan.FromSeconds((user + system) / TicksPerSecond);
    }

    private void ReadProcessList()
    {
        foreach (var process in Process.GetProcesses())
        {
            using (process)
            {
                if (TryRead(process) is { } used) Add(process.Id, used);
            }
        }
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
