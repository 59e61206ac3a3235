namespace Merla.Bench;

/// <summary>A process and those it started, read from /proc: who they are and the processor time they have used.</summary>
internal static class ProcessTree
{
    /// <summary>The kernel counts /proc's times in these ticks a second (USER_HZ, 100 on every Linux build).</summary>
    private const double TicksASecond = 100;

    /// <summary><paramref name="root"/> and every process below it.</summary>
    public static IEnumerable<int> WithDescendants(int root)
    {
        var children = new Dictionary<int, List<int>>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
            if (int.TryParse(Path.GetFileName(folder), out int pid) && Parent(pid) is { } parent)
                (children.TryGetValue(parent, out var list) ? list : children[parent] = []).Add(pid);
        var pending = new Stack<int>([root]);
        while (pending.TryPop(out int pid))
        {
            yield return pid;
            foreach (int child in children.GetValueOrDefault(pid) ?? []) pending.Push(child);
        }
    }

    /// <summary>
    /// Processor seconds (user and system) used by <paramref name="root"/> and its processes, those still running and
    /// those that ended and were reaped (a backend that served one connection), so two readings bracket a phase.
    /// </summary>
    public static double CpuSeconds(int root) => WithDescendants(root).Sum(pid => Fields(pid) is { } f ? f[11..15].Sum(Number) : 0) / TicksASecond;

    /// <summary>The parent process, or null when it has ended.</summary>
    public static int? Parent(int pid) => Fields(pid) is { } fields ? (int)Number(fields[1]) : null;

    /// <summary>/proc/PID/stat after the name in parentheses (which may hold spaces): the state is field 0, the parent 1, utime..cstime 11..14.</summary>
    private static string[]? Fields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static long Number(string field) => long.Parse(field, System.Globalization.CultureInfo.InvariantCulture);
}
