/*
 * Stands in for Windows so that WindowsMachineFacts can be tested on any system. Registry values
 * are added through With, the other answers through properties, and whatever is left unset reads
 * as not known.
 */
using Merla.Platform.Raylib.Device.Windows;

namespace Merla.Platform.Tests.Raylib.Windows;

/// <summary>Windows' sources as a test sets them: registry values by key and name, and the status calls' answers.</summary>
public sealed class FakeWindowsSources : IWindowsSources
{
    private readonly Dictionary<(string Key, string Name), object> _registry = [];

    public string MachineName { get; init; } = "BENCH-PC";
    public string SystemDescription { get; init; } = "Microsoft Windows 10.0.19045";
    public int Processors { get; set; }
    public WindowsMemoryStatus? Memory { get; set; }
    public WindowsPowerStatus? Power { get; set; }
    public WindowsSystemTimes? Times { get; set; }

    /// <summary>
    /// A second value for the same key and name replaces the first.
    /// </summary>
    public FakeWindowsSources With(string key, string name, object value)
    {
        _registry[(key, name)] = value;
        return this;
    }

    public string? RegistryText(string key, string name) => _registry.GetValueOrDefault((key, name)) as string;

    /// <summary>
    /// Only a boxed long matches. An int set through With would read as null, so numbers need the L
    /// suffix.
    /// </summary>
    public long? RegistryNumber(string key, string name) => _registry.GetValueOrDefault((key, name)) is long number ? number : null;

    public int LogicalProcessors() => Processors;
    public WindowsMemoryStatus? MemoryStatus() => Memory;
    public WindowsPowerStatus? PowerStatus() => Power;
    public WindowsSystemTimes? SystemTimes() => Times;
}
