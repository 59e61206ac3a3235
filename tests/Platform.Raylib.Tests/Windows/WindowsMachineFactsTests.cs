/*
 * Tests how WindowsMachineFacts turns raw registry values and status calls into the figures
 * SystemInfo and the device services report. FullMachine builds a source with everything set;
 * other tests set only what they need, to see how gaps are reported. The last test runs a whole
 * Engine over a folder of Linux system files, to show that none of them reaches the result.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Device.Windows;
using Merla.Platform.Tests.Device;

namespace Merla.Platform.Tests.Raylib.Windows;

public sealed class WindowsMachineFactsTests
{
    private const string Version = WindowsMachineFacts.CurrentVersionKey;
    private const string Processor = WindowsMachineFacts.ProcessorKey;
    private const string Bios = WindowsMachineFacts.BiosKey;
    /// <summary>
    /// The memory status counts in bytes, while SystemInfo reports mebibytes.
    /// </summary>
    private const long Mebibyte = 1024 * 1024;

    private static FakeWindowsSources FullMachine() => new FakeWindowsSources
    {
        Processors = 16,
        Memory = new WindowsMemoryStatus(16384 * Mebibyte, 6144 * Mebibyte),
        Power = new WindowsPowerStatus(AcLineStatus: 1, BatteryFlag: WindowsPowerStatus.NoBatteryFlag, BatteryLifePercent: WindowsPowerStatus.Unknown),
        Times = new WindowsSystemTimes(Idle: TimeSpan.FromSeconds(700), Kernel: TimeSpan.FromSeconds(900), User: TimeSpan.FromSeconds(300)),
    }
        .With(Version, "ProductName", "Windows 10 Pro")
        .With(Version, "DisplayVersion", "22H2")
        .With(Version, "CurrentBuildNumber", "19045")
        .With(Version, "UBR", 3803L)
        // Windows pads the processor's name with spaces.
        .With(Processor, "ProcessorNameString", "AMD Ryzen 7 5800X 8-Core Processor             ")
        .With(Processor, "~MHz", 3800L)
        .With(Bios, "SystemManufacturer", "LENOVO")
        .With(Bios, "SystemProductName", "20XW004GGE")
        .With(WindowsMachineFacts.CryptographyKey, "MachineGuid", "6f1e0c52-3a4b-4c8d-9e0f-1a2b3c4d5e6f");

    [Fact]
    public void Every_fact_comes_from_windows_own_sources_through_the_system_information()
    {
        var info = new SystemInfo(new WindowsMachineFacts(FullMachine()));

        Assert.Equal("Windows 10 Pro 22H2 (build 19045.3803)", info.OperatingSystem);
        Assert.Equal("AMD Ryzen 7 5800X 8-Core Processor", info.ProcessorType);
        Assert.Equal(3800, info.ProcessorFrequency);
        Assert.Equal(16, info.LogicalProcessors);
        Assert.Equal(16384, info.SystemMemorySize);
        Assert.Equal("LENOVO 20XW004GGE", info.DeviceModel);
        Assert.Equal("BENCH-PC", info.DeviceName);
        // The identifier is 64 hexadecimal digits and must not show the machine's GUID, whose
        // first group is looked for here.
        Assert.Matches("^[0-9a-f]{64}$", info.DeviceUniqueIdentifier);
        Assert.DoesNotContain("6f1e0c52", info.DeviceUniqueIdentifier);
        // Windows counts idle time within kernel time, so busy time is 900 - 700 + 300 = 500
        // seconds.
        Assert.Equal(TimeSpan.FromSeconds(500), info.BusyProcessorTime);
    }

    [Theory]
    // The registry of Windows 11 still says "Windows 10": the build tells them apart.
    [InlineData("Windows 10 Home", "23H2", "22631", 2861L, "Windows 11 Home 23H2 (build 22631.2861)")]
    [InlineData("Windows 10 Pro", "21H2", "22000", null, "Windows 11 Pro 21H2 (build 22000)")]
    [InlineData("Windows 10 Enterprise LTSC 2021", "21H2", "19044", 1288L, "Windows 10 Enterprise LTSC 2021 21H2 (build 19044.1288)")]
    // What Wine's registry holds.
    [InlineData("Microsoft Windows 10", null, "19043", null, "Microsoft Windows 10 (build 19043)")]
    [InlineData("Windows 7 Professional", null, null, null, "Windows 7 Professional")]
    // No product name at all: the runtime's own description of the system, never another system's name.
    [InlineData(null, "22H2", "19045", null, "Microsoft Windows 10.0.19045")]
    public void The_operating_system_is_named_by_product_release_and_build(string? product, string? release, string? build, long? update, string expected)
    {
        // A null argument leaves its value unset, as on a system that lacks it. Missing parts drop
        // out of the name with their punctuation: no update number gives "(build 22000)", no build
        // gives no brackets. Build 22000 is the lowest case here named Windows 11.
        var sources = new FakeWindowsSources();
        if (product is not null) sources.With(Version, "ProductName", product);
        if (release is not null) sources.With(Version, "DisplayVersion", release);
        if (build is not null) sources.With(Version, "CurrentBuildNumber", build);
        if (update is not null) sources.With(Version, "UBR", update.Value);

        // Without a product name the release and build are left out too, and SystemDescription is
        // returned as it is.
        Assert.Equal(expected, new WindowsMachineFacts(sources).OperatingSystem);
    }

    /// <summary>
    /// The percentage becomes a fraction, 57 giving 0.57, and an unknown one gives -1. The charging
    /// flag may come with other bits, so it has to be tested as a bit. On mains without it, 100 %
    /// is Full and 80 % NotCharging; off mains the battery is Discharging even if its charge is
    /// unknown. With no battery, mains power does not matter and the status is Unknown.
    /// </summary>
    [Theory]
    [InlineData(1, WindowsPowerStatus.NoBatteryFlag, WindowsPowerStatus.Unknown, -1f, BatteryStatus.Unknown)]
    [InlineData(WindowsPowerStatus.Unknown, WindowsPowerStatus.Unknown, WindowsPowerStatus.Unknown, -1f, BatteryStatus.Unknown)]
    [InlineData(1, WindowsPowerStatus.ChargingFlag | 1, 57, 0.57f, BatteryStatus.Charging)]
    [InlineData(0, 2, 23, 0.23f, BatteryStatus.Discharging)]
    [InlineData(1, 1, 100, 1f, BatteryStatus.Full)]
    [InlineData(1, 1, 80, 0.8f, BatteryStatus.NotCharging)]
    // A battery whose charge Windows does not know.
    [InlineData(0, 0, WindowsPowerStatus.Unknown, -1f, BatteryStatus.Discharging)]
    public void The_battery_comes_from_the_power_status(byte line, byte flags, byte percent, float level, BatteryStatus status)
    {
        var facts = new WindowsMachineFacts(new FakeWindowsSources { Power = new WindowsPowerStatus(line, flags, percent) });

        Assert.Equal(level, facts.BatteryLevel, 5);
        Assert.Equal(status, facts.BatteryStatus);
    }

    [Fact]
    public void What_windows_does_not_tell_is_not_measured()
    {
        // Board makers leave filler such as these two texts in the BIOS values. They count as no
        // answer, so the model falls back to the machine's name below.
        var facts = new WindowsMachineFacts(new FakeWindowsSources { MachineName = "BENCH-PC" }
            .With(Bios, "SystemManufacturer", "System manufacturer")
            .With(Bios, "SystemProductName", "To Be Filled By O.E.M."));
        var info = new SystemInfo(facts);

        Assert.Equal(SystemInfo.Unknown, info.ProcessorType);
        Assert.Equal(-1, info.ProcessorFrequency);
        // The fake answers 0 processors when none are set, and that too is reported as not
        // measured.
        Assert.Equal(-1, info.LogicalProcessors);
        Assert.Equal(-1, info.SystemMemorySize);
        Assert.Equal(new MemoryFigures(-1, -1), facts.Memory);
        Assert.Equal(-1f, info.BatteryLevel);
        Assert.Equal(BatteryStatus.Unknown, info.BatteryStatus);
        Assert.True(float.IsNaN(facts.BatteryTemperature.Celsius));
        Assert.Null(facts.BatteryTemperature.Source);
        Assert.Null(info.GraphicsBusyPercent);
        // Null rather than zero, which would read as an idle processor.
        Assert.Null(info.BusyProcessorTime);
        // Without a MachineGuid there is nothing to derive an identifier from, and none is made
        // up.
        Assert.Equal(SystemInfo.Unknown, info.DeviceUniqueIdentifier);
        Assert.Equal("BENCH-PC", info.DeviceModel);
    }

    [Fact]
    public void On_windows_the_device_services_read_no_linux_file_even_where_one_is_readable()
    {
        using var root = new TempFolder();
        // Each file is valid and differs from FullMachine's values, so a single read from the
        // Linux side would show in the results.
        root.With("etc/os-release", "PRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\n")
            .With("proc/cpuinfo", "model name\t: Some Linux Processor\n")
            .With("proc/meminfo", "MemTotal:       1024 kB\nMemAvailable:    512 kB\n")
            .With("proc/stat", "cpu  100 0 100 800 0 0 0 0 0 0\ncpu0 100 0 100 800 0 0 0 0 0 0\n")
            .With("sys/class/thermal/thermal_zone0/temp", "45000\n");
        var system = new DeviceSystem(new WindowsMachineFacts(FullMachine()), new NoTemperatureSensor(), new NoProcessorLoad());
        // Both a root with Linux files and a device system are given; the device system must win.
        var engine = new Engine(new EngineOptions { SystemRoot = root.Path, DeviceSystem = system });
        var device = engine.Device;

        Assert.Equal("Windows 10 Pro 22H2 (build 19045.3803)", device.Info.OperatingSystem);
        Assert.Equal("AMD Ryzen 7 5800X 8-Core Processor", device.Info.ProcessorType);
        // Total and available memory in mebibytes. The Linux file would have given a total of 1,
        // from its 1024 kB.
        Assert.Equal(new[] { 16384.0, 6144.0 }, (double[])device.Plugin.Call(DevicePluginCalls.MemoryInfo)!);
        Assert.True(float.IsNaN((float)device.Plugin.Call(DevicePluginCalls.BatteryTemperature)!));
        // The shared NotMeasured instance itself is expected, not merely an equal reading.
        Assert.Same(ProcessorLoadReading.NotMeasured, device.ProcessorLoad.Read());
        // Listening may be started without a sensor; it does not throw, and the values stay null.
        device.TemperatureSensor.StartListening(1000);
        Assert.Null(device.TemperatureSensor.GetSensorValues());
    }
}
