namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>
/// Windows' own sources of the machine's facts: registry values under HKEY_LOCAL_MACHINE and the
/// kernel's status calls. Each answers null when Windows does not tell; tests hand in their own answers.
/// </summary>
public interface IWindowsSources
{
    /// <summary>The NetBIOS name the user gave the machine.</summary>
    string MachineName { get; }

    /// <summary>The runtime's own description of the system, for when the registry does not answer.</summary>
    string SystemDescription { get; }

    /// <summary>A string value under HKEY_LOCAL_MACHINE\<paramref name="key"/>.</summary>
    string? RegistryText(string key, string name);

    /// <summary>A DWORD value under HKEY_LOCAL_MACHINE\<paramref name="key"/>.</summary>
    long? RegistryNumber(string key, string name);

    /// <summary>GetActiveProcessorCount over every processor group: the machine's logical processors, whatever this process may use.</summary>
    int LogicalProcessors();

    /// <summary>GlobalMemoryStatusEx.</summary>
    WindowsMemoryStatus? MemoryStatus();

    /// <summary>GetSystemPowerStatus.</summary>
    WindowsPowerStatus? PowerStatus();

    /// <summary>GetSystemTimes, summed over every processor.</summary>
    WindowsSystemTimes? SystemTimes();
}
