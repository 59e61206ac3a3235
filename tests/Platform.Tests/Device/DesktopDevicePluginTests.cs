/*
 * Checks DesktopDevicePlugin against a temporary folder that stands in for the file system root,
 * so each test writes just the /sys and /proc files it wants found. Calls go either through Call,
 * with a method name and loose arguments, or straight to the typed methods. The sharing tests
 * follow a request from the call through the event and the queue, and then a ShareSheet that
 * copies its message and opens its folder.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;
using Microsoft.Extensions.Logging.Abstractions;

namespace Merla.Platform.Tests.Device;

public sealed class DesktopDevicePluginTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Each access builds a new plugin over the same folder. A test that looks at queued requests
    /// or events must therefore keep one instance in a local.
    /// </summary>
    private DesktopDevicePlugin Plugin => new(new MemoryService(), _root.Path);

    [Fact]
    public void Battery_temperature_comes_from_the_battery_in_tenths_of_a_degree()
    {
        // The battery file counts tenths of a degree, so 315 is 31.5. The thermal zone is readable
        // as well and would give 48, which shows that the battery takes precedence.
        _root.With("sys/class/power_supply/BAT0/type", "Battery\n")
            .With("sys/class/power_supply/BAT0/temp", "315\n")
            .With("sys/class/thermal/thermal_zone0/temp", "48000\n");

        Assert.Equal(31.5f, (float)Plugin.Call(DevicePluginCalls.BatteryTemperature, "context")!);
        Assert.Equal(DevicePluginCalls.BatterySource, Plugin.Call(DevicePluginCalls.TemperatureSource, "context"));
    }

    [Fact]
    public void Without_a_battery_sensor_the_first_readable_thermal_zone_is_used()
    {
        // The battery has no temp file and zone 0 has only a type, so both are passed over. Zone 1
        // counts thousandths, 42500 being 42.5, and wins over zone 2 by coming first.
        _root.With("sys/class/power_supply/BAT0/type", "Battery\n")
            .With("sys/class/thermal/thermal_zone0/type", "x86_pkg_temp\n")
            .With("sys/class/thermal/thermal_zone1/temp", "42500\n")
            .With("sys/class/thermal/thermal_zone2/temp", "60000\n");

        Assert.Equal(42.5f, Plugin.BatteryTemperature());
        // The zone that read, by its own name; zone 0 has a name but no reading.
        Assert.Equal("thermal_zone1", Plugin.TemperatureSource());
        // Once the zone has a type file, that name replaces the folder name as the source.
        _root.With("sys/class/thermal/thermal_zone1/type", "acpitz\n");
        Assert.Equal("acpitz", Plugin.TemperatureSource());
    }

    [Fact]
    public void No_temperature_source_gives_not_a_number()
    {
        Assert.True(float.IsNaN(Plugin.BatteryTemperature()));
        Assert.Null(Plugin.TemperatureSource());
    }

    [Fact]
    public void Memory_info_gives_total_and_available_megabytes()
    {
        // The kB figures are divided by 1024: 3891200 gives 3800 and 1556480 gives 1520. MemFree
        // differs from MemAvailable so that mixing them up would fail.
        _root.With("proc/meminfo", "MemTotal:        3891200 kB\nMemFree:          100000 kB\nMemAvailable:     1556480 kB\n");

        var figures = Assert.IsType<double[]>(Plugin.Call(DevicePluginCalls.MemoryInfo, "context"));

        Assert.Equal([3800.0, 1520.0], figures);
    }

    [Fact]
    public void Ending_background_processes_only_releases_our_own_memory()
    {
        // A real process belonging to the same user, which the call must leave running. It is
        // killed in the finally block so that a failed assertion does not leave it behind.
        using var neighbour = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            Assert.Null(Plugin.Call(DevicePluginCalls.KillProcesses, "context"));
            Assert.False(neighbour.HasExited);
        }
        finally
        {
            neighbour.Kill();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sharing_queues_a_request_for_the_share_sheet(bool withActivity)
    {
        object?[] texts = ["/data/device_performancescore.png", "My score", "Look at this"];
        // The call accepts the three texts alone or with one more argument, here null, in front of
        // them; both forms must give the same request.
        object?[] arguments = withActivity ? [null, .. texts] : texts;
        var plugin = Plugin;
        ShareRequest? raised = null;
        plugin.ShareRequested += r => raised = r;

        plugin.Call(DevicePluginCalls.ShareScreenshots, arguments);

        var expected = new ShareRequest("/data/device_performancescore.png", "My score", "Look at this");
        Assert.Equal(expected, raised);
        Assert.True(plugin.TryTakeShareRequest(out var taken));
        Assert.Equal(expected, taken);
        // Taking a request removes it from the queue, so the one call queued exactly one.
        Assert.False(plugin.TryTakeShareRequest(out _));
    }

    /// <summary>
    /// An unknown method name, one argument too few, and a number where a text belongs.
    /// </summary>
    [Theory]
    [InlineData("shareScreenshot", new object?[] { "a", "b", "c" })]
    [InlineData(DevicePluginCalls.ShareScreenshots, new object?[] { "a", "b" })]
    [InlineData(DevicePluginCalls.ShareScreenshots, new object?[] { "a", 2, "c" })]
    public void Unknown_calls_and_wrong_arguments_are_clear_errors(string method, object?[] arguments)
    {
        var plugin = Plugin;
        var error = Assert.Throws<ArgumentException>(() => plugin.Call(method, arguments));
        // Wrong arguments are explained by naming the picture that is expected, an unknown call by
        // repeating its name.
        Assert.Contains(method == DevicePluginCalls.ShareScreenshots ? "picture" : method, error.Message);
        Assert.Equal(0, plugin.PendingShareCount);
    }

    [Fact]
    public void The_share_sheet_copies_the_message_and_opens_the_pictures_folder()
    {
        var clipboard = new RecordingClipboard();
        var launcher = new RecordingLauncher();
        var sheet = new ShareSheet(clipboard, new SystemOpener(RuntimePlatform.Linux, launcher, NullLogger.Instance));
        var request = new ShareRequest(Path.Combine(_root.Path, "device_performancescore.png"), "Subject", "My score is 1234");

        sheet.CopyMessage(request);
        Assert.True(sheet.OpenFolder(request));

        Assert.Equal(["My score is 1234"], clipboard.Texts);
        var started = Assert.Single(launcher.Started);
        // The folder holding the picture is opened, not the picture itself, and it is passed as a
        // single argument.
        Assert.Equal([_root.Path], started.ArgumentList);
    }

    private sealed class RecordingClipboard : IClipboard
    {
        public List<string> Texts { get; } = [];

        public void SetText(string text) => Texts.Add(text);
    }
}
