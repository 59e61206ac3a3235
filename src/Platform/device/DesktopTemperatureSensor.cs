namespace Merla.Platform.Device;

/// <summary>
/// Reads an ambient or board temperature from the hardware monitors (/sys/class/hwmon): a sensor
/// whose label or monitor name says "ambient", "board" or "acpitz". Processor temperatures do not count.
/// </summary>
public sealed class DesktopTemperatureSensor(string root = "/") : ITemperatureSensor
{
    private static readonly string[] AmbientNames = ["ambient", "board", "acpitz"];

    private readonly SystemFiles _files = new(root);
    private bool _listening;

    public void StartListening(int samplingPeriodMicroseconds) => _listening = true;

    public float[]? GetSensorValues()
    {
        if (!_listening) return null;
        var input = FindAmbientInput();
        return input is not null && _files.ReadLong(input) is { } millidegrees ? [millidegrees / 1000f] : null;
    }

    public void Terminate() => _listening = false;

    private string? FindAmbientInput()
    {
        foreach (var monitor in _files.Folders("sys/class/hwmon", "hwmon*"))
        {
            bool monitorIsAmbient = IsAmbient(_files.ReadText(Path.Combine(monitor, "name")));
            foreach (var input in _files.Files(monitor, "temp*_input"))
            {
                var label = _files.ReadText(input[..^"_input".Length] + "_label");
                if (monitorIsAmbient || IsAmbient(label)) return input;
            }
        }
        return null;
    }

    private static bool IsAmbient(string? name) =>
        name is not null && AmbientNames.Any(n => name.Contains(n, StringComparison.OrdinalIgnoreCase));
}
