/*
 * Checks the texts a device panel shows for machine, processor, memory, graphics and battery. The
 * local function-like helper Panel first lets the test write fake system files or set engine
 * facts, then adds the component with fresh labels and runs one frame to start it. That order
 * matters, because the facts are read at start and later changes do not reach the labels. Battery
 * labels are the exception in timing: they are filled one second later.
 */
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

public sealed class DeviceInformationTests
{
    /// <summary>
    /// The tree callback runs before the component exists, so its values are in place at start. The
    /// caller must dispose the returned Menu, which owns the engine.
    /// </summary>
    private static (MenuFixture Menu, DeviceInformation Info) Panel(Action<MenuFixture> tree)
    {
        var menu = new MenuFixture();
        tree(menu);
        var panel = menu.Engine.Scenes.Create("DeviceInfoPanel");
        // The battery labels begin with the text "scene", which lets a test tell an untouched
        // label from a written one.
        var info = panel.AddComponent(new DeviceInformation
        {
            deviceModel = menu.Label("Model"),
            deviceName = menu.Label("Name"),
            deviceUniqueIdentifier = menu.Label("Identifier"),
            processorFrequency = menu.Label("Frequency"),
            systemMemorySize = menu.Label("Memory"),
            graphicsDeviceName = menu.Label("Graphics"),
            graphicsMemorySize = menu.Label("GraphicsMemory"),
            graphicsDeviceVendorID = menu.Label("VendorId"),
            batteryLevel = menu.Label("BatteryLevel", "scene"),
            batteryStatus = menu.Label("BatteryStatus", "scene"),
        });
        menu.Host.Frame();
        return (menu, info);
    }

    /// <summary>
    /// The file holds kilohertz, hence the factor 1000. 1845 MHz shows 1.85, where rounding the
    /// exact half to even would give 1.84, and 3995 becomes 4 with no trailing zeros.
    /// </summary>
    [Theory]
    [InlineData(2400, "2.4 GHz")]
    [InlineData(1843, "1.84 GHz")]
    [InlineData(1845, "1.85 GHz")]
    [InlineData(2000, "2 GHz")]
    [InlineData(3995, "4 GHz")]
    public void The_frequency_shows_in_gigahertz_rounded_to_two_places(int megahertz, string expected)
    {
        var (menu, info) = Panel(m => m.With("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", $"{megahertz * 1000}\n"));
        // Here _ is a real variable, not a discard, so the engine is shut down when the test ends.
        using var _ = menu;

        Assert.Equal(expected, info.processorFrequency!.Text);
    }

    [Fact]
    public void The_machine_facts_fill_their_labels_without_the_raw_machine_id()
    {
        const string machineId = "0123456789abcdef0123456789abcdef";
        var (menu, info) = Panel(m => m
            .With("sys/class/dmi/id/sys_vendor", "LENOVO\n").With("sys/class/dmi/id/product_name", "ThinkPad T14\n")
            .With("proc/sys/kernel/hostname", "bench-box\n").With("etc/machine-id", machineId + "\n")
            .With("proc/meminfo", "MemTotal:       16314532 kB\nMemAvailable:    8157266 kB\n"));
        using var _ = menu;
        menu.Engine.Device.Info.GraphicsDeviceName = "Mesa Intel(R) UHD Graphics 620";

        Assert.Equal("LENOVO ThinkPad T14", info.deviceModel!.Text);
        Assert.Equal("bench-box", info.deviceName!.Text);
        // The shown identifier has 64 characters against the 32 of the machine id, and must not
        // contain that id.
        Assert.Equal(64, info.deviceUniqueIdentifier!.Text.Length);
        Assert.DoesNotContain(machineId, info.deviceUniqueIdentifier.Text);
        // The kilobytes are divided by 1024: 16314532 / 1024 is 15932.16, shown as 15932.
        Assert.Equal("15932 MB", info.systemMemorySize!.Text);
        Assert.False(info.graphicsDeviceVendorID!.SceneObject.ActiveSelf); // 0: not given, so not shown
        // Facts the system could not read say so rather than showing -1.
        Assert.Equal("unknown", info.processorFrequency!.Text);
        Assert.Equal("unknown", info.graphicsMemorySize!.Text);
        // The graphics facts are taken once, at start.
        Assert.Equal("unknown", info.graphicsDeviceName!.Text);
    }

    [Fact]
    public void A_graphics_id_the_driver_gives_is_shown()
    {
        // Set inside the callback, before the panel starts, since a later value would not be
        // picked up.
        var (menu, info) = Panel(m => m.Engine.Device.Info.GraphicsDeviceVendorId = 4318);
        using var _ = menu;

        Assert.True(info.graphicsDeviceVendorID!.SceneObject.ActiveSelf);
        Assert.Equal("4318", info.graphicsDeviceVendorID.Text);
    }

    /// <summary>
    /// Status words pass through unchanged except "Not charging", which is shown as Unplugged.
    /// </summary>
    [Theory]
    [InlineData(57, "Charging", "57 %", "Charging")]
    [InlineData(100, "Full", "100 %", "Full")]
    [InlineData(3, "Discharging", "3 %", "Discharging")]
    [InlineData(80, "Not charging", "80 %", "Unplugged")]
    [InlineData(80, "Unknown", "80 %", "Unknown")]
    public void The_battery_labels_change_once_a_second_after_start(int capacity, string status, string level, string shownStatus)
    {
        var (menu, info) = Panel(m => m.WithBattery(capacity, status));
        using var _ = menu;

        // Just short of one second the labels are untouched; at 1.1 s they are filled.
        menu.Host.Seconds(0.9f);
        Assert.Equal("scene", info.batteryLevel!.Text);
        Assert.Equal("scene", info.batteryStatus!.Text);

        menu.Host.Seconds(0.2f);
        Assert.Equal(level, info.batteryLevel.Text);
        Assert.Equal(shownStatus, info.batteryStatus.Text);

        // The battery is read a single time, so the new charge must not appear even after three
        // more seconds.
        menu.WithBattery(10, "Charging");
        menu.Host.Seconds(3f);
        Assert.Equal(level, info.batteryLevel.Text);
    }

    [Fact]
    public void A_machine_without_a_battery_says_so_in_words()
    {
        // The empty callback writes no battery files, which is how a machine without one looks to
        // the panel.
        var (menu, info) = Panel(_ => { });
        using var _ = menu;

        menu.Host.Seconds(1.1f);

        Assert.Equal("no battery", info.batteryLevel!.Text);
        Assert.Equal("no battery", info.batteryStatus!.Text);
    }

    [Fact]
    public void A_level_of_0_57_shows_57_percent()
    {
        // The nearest float to 0.57 lies slightly below it, so cutting off the exact product would
        // show 56; the percentage has to be rounded.
        Assert.Equal("57 %", DeviceInformation.BatteryLevelText(0.57f));
    }
}
