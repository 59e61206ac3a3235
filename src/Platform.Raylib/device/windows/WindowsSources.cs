/*
 * Answers the machine-facts queries from the live system by two routes: registry reads under
 * HKEY_LOCAL_MACHINE, which all go through one helper, and kernel32 calls, whose native structs
 * are copied into the plain records callers see. Nothing is cached, so each query asks Windows
 * again. A status call that reports failure, or a registry value that is absent or of another
 * type, becomes null.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32;

namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>The registry and kernel32's status calls of the running Windows.</summary>
[SupportedOSPlatform("windows")]
internal sealed class WindowsSources : IWindowsSources
{
    public string MachineName => Environment.MachineName;

    public string SystemDescription => RuntimeInformation.OSDescription;

    public string? RegistryText(string key, string name) => Value(key, name) switch
    {
        string text => text,
        _ => null,
    };

    /// <summary>
    /// A DWORD arrives as a signed int, so it is reinterpreted as unsigned before widening: stored
    /// 0xFFFFFFFF arrives as -1 and is returned as 4294967295. A QWORD arrives as a long and passes
    /// unchanged.
    /// </summary>
    public long? RegistryNumber(string key, string name) => Value(key, name) switch
    {
        int number => (uint)number,
        long number => number,
        _ => null,
    };

    /// <summary>
    /// The native call reports failure as 0, which is passed on here and not turned into null.
    /// </summary>
    public int LogicalProcessors() => (int)GetActiveProcessorCount(AllProcessorGroups);

    public WindowsMemoryStatus? MemoryStatus()
    {
        // Windows checks this size before filling the struct and fails the call if it is wrong;
        // here it is 2 × 4 + 7 × 8 = 64 bytes.
        var status = new MemoryStatusEx { Length = (uint)Marshal.SizeOf<MemoryStatusEx>() };
        return GlobalMemoryStatusEx(ref status) ? new WindowsMemoryStatus(status.TotalPhys, status.AvailPhys) : null;
    }

    public WindowsPowerStatus? PowerStatus() =>
        GetSystemPowerStatus(out var status) ? new WindowsPowerStatus(status.AcLineStatus, status.BatteryFlag, status.BatteryLifePercent) : null;

    public WindowsSystemTimes? SystemTimes() =>
        GetSystemTimes(out long idle, out long kernel, out long user)
            ? new WindowsSystemTimes(TimeSpan.FromTicks(idle), TimeSpan.FromTicks(kernel), TimeSpan.FromTicks(user))
            : null;

    /// <summary>
    /// A missing key or value gives null, as does a key this process may not read.
    /// </summary>
    private static object? Value(string key, string name)
    {
        try
        {
            using var opened = Registry.LocalMachine.OpenSubKey(key);
            return opened?.GetValue(name);
        }
        catch (Exception e) when (e is System.Security.SecurityException or UnauthorizedAccessException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Field order and widths must match the native layout, including fields never read, or later
    /// values land at wrong offsets.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MemoryStatusEx
    {
        public uint Length;
        public uint MemoryLoad;
        public ulong TotalPhys;
        public ulong AvailPhys;
        public ulong TotalPageFile;
        public ulong AvailPageFile;
        public ulong TotalVirtual;
        public ulong AvailVirtual;
        public ulong AvailExtendedVirtual;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SystemPowerStatus
    {
        public byte AcLineStatus;
        public byte BatteryFlag;
        public byte BatteryLifePercent;
        public byte SystemStatusFlag;
        public uint BatteryLifeTime;
        public uint BatteryFullLifeTime;
    }

    private const ushort AllProcessorGroups = 0xFFFF;

    [DllImport("kernel32.dll")]
    private static extern uint GetActiveProcessorCount(ushort group);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GlobalMemoryStatusEx(ref MemoryStatusEx status);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetSystemPowerStatus(out SystemPowerStatus status);

    // The three FILETIMEs are counts of 100-nanosecond intervals, a TimeSpan's own tick.
    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetSystemTimes(out long idle, out long kernel, out long user);
}
