/*
 * Feeds the desktop temperature sensor made-up hwmon folders and checks which chip and channel it
 * picks. Values in those files are thousandths of a degree and come back as a one-element array,
 * or null when nothing suitable is found. A sensor gives readings between StartListening and
 * Terminate.
 */
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

public sealed class DesktopTemperatureSensorTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Uses a new sensor per call, so files added between two calls are seen whatever a sensor may
    /// keep.
    /// </summary>
    private float[]? ReadOnce()
    {
        var sensor = new DesktopTemperatureSensor(_root.Path);
        sensor.StartListening(100000);
        return sensor.GetSensorValues();
    }

    [Fact]
    public void A_labelled_ambient_sensor_is_read_in_degrees()
    {
        _root.With("sys/class/hwmon/hwmon0/name", "coretemp\n")
            .With("sys/class/hwmon/hwmon0/temp1_label", "Package id 0\n")
            .With("sys/class/hwmon/hwmon0/temp1_input", "71000\n")
            .With("sys/class/hwmon/hwmon1/name", "nct6775\n")
            .With("sys/class/hwmon/hwmon1/temp1_label", "SYSTIN\n")
            .With("sys/class/hwmon/hwmon1/temp1_input", "40000\n")
            .With("sys/class/hwmon/hwmon1/temp2_label", "Ambient\n")
            .With("sys/class/hwmon/hwmon1/temp2_input", "23500\n");

        // The label decides, not the order: coretemp's 71 degrees and the SYSTIN channel's 40 come
        // first, yet the channel labelled Ambient gives 23500 / 1000 = 23.5.
        Assert.Equal([23.5f], Assert.IsType<float[]>(ReadOnce()));
    }

    [Fact]
    public void An_acpi_thermal_monitor_counts_as_board_temperature()
    {
        _root.With("sys/class/hwmon/hwmon2/name", "acpitz\n").With("sys/class/hwmon/hwmon2/temp1_input", "27800\n");

        // This chip has no label file; its name alone is enough to accept the channel.
        Assert.Equal([27.8f], Assert.IsType<float[]>(ReadOnce()));
    }

    [Fact]
    public void Only_processor_sensors_or_none_at_all_give_no_reading()
    {
        // Covers the empty tree, before any chip is added.
        Assert.Null(ReadOnce());
        _root.With("sys/class/hwmon/hwmon0/name", "coretemp\n").With("sys/class/hwmon/hwmon0/temp1_input", "71000\n");
        // A processor's heat says nothing about the surroundings, so null is preferred to 71
        // degrees.
        Assert.Null(ReadOnce());
    }

    [Fact]
    public void No_reading_before_listening_starts_or_after_it_ends()
    {
        _root.With("sys/class/hwmon/hwmon0/name", "acpitz\n").With("sys/class/hwmon/hwmon0/temp1_input", "27800\n");
        var sensor = new DesktopTemperatureSensor(_root.Path);

        // The file is already readable at this point, so null comes from not listening yet rather
        // than from a missing sensor.
        Assert.Null(sensor.GetSensorValues());
        sensor.StartListening(100000);
        Assert.NotNull(sensor.GetSensorValues());
        sensor.Terminate();
        Assert.Null(sensor.GetSensorValues());
    }
}
