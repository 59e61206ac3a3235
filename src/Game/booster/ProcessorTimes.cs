using System.ComponentModel;
using System.Diagnostics;

/// <summary>The processor time, user and system, that the system's processes have used so far.</summary>
internal static class ProcessorTimes
{
    /// <summary>Sums over every process this user may read; a process that ends or refuses while being read is left out.</summary>
    public static TimeSpan AllProcesses()
    {
        var total = TimeSpan.Zero;
        foreach (var process in Process.GetProcesses())
        {
            using (process)
            {
                try
                {
                    total += process.TotalProcessorTime;
                }
                catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException or UnauthorizedAccessException)
                {
                    // Ended between the listing and the reading, or not ours to read.
                }
            }
        }
        return total;
    }
}
