/*
 * Checks the facts SystemInfo reads from /sys, /proc and /etc, using a temporary folder as the
 * root so that the real machine does not decide the answers. Tests write a full, partial or empty
 * tree and compare the properties, including the order of fallbacks when a file is missing or
 * holds a placeholder. A few answers still come from the running system through Environment, and
 * the graphics facts are set by the caller.
 */
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

public sealed class SystemInfoTests : IDisposable
{
    /// <summary>
    /// Has the usual form of a machine-id, 32 lower-case hex digits, so finding it inside the
    /// 64-digit identifier would be possible if it were passed on unhashed.
    /// </summary>
    private const string MachineId = "3f1c2a9b8e7d4c6a9b0e1f2d3c4b5a69";
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// A new instance for each access, so files written between two accesses are seen by the
    /// second. Tests that set properties keep one instance in a local.
    /// </summary>
    private SystemInfo Info => new(_root.Path);

    [Fact]
    public void A_full_tree_gives_every_fact()
    {
        _root.With("sys/class/dmi/id/product_name", "ThinkPad X1 Carbon\n")
            .With("sys/class/dmi/id/sys_vendor", "LENOVO\n")
            .With("proc/sys/kernel/hostname", "bench-box\n")
            .With("etc/machine-id", MachineId + "\n")
            .With("etc/os-release", "NAME=\"Ubuntu\"\nPRETTY_NAME=\"Ubuntu 24.04 LTS\"\n")
            .With("proc/sys/kernel/osrelease", "6.8.0-45-generic\n")
            .With("proc/cpuinfo", "processor\t: 0\nmodel name\t: Intel(R) Core(TM) i7-8550U CPU @ 1.80GHz\ncpu MHz\t\t: 1800.000\n\nprocessor\t: 1\nmodel name\t: Intel(R) Core(TM) i7-8550U CPU @ 1.80GHz\ncpu MHz\t\t: 3999.6\n")
            .With("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "4000000\n")
            .With("proc/meminfo", "MemTotal:       16314532 kB\nMemFree:         1234567 kB\nMemAvailable:    8157266 kB\n");

        var info = Info;

        Assert.Equal("LENOVO ThinkPad X1 Carbon", info.DeviceModel);
        Assert.Equal("bench-box", info.DeviceName);
        Assert.Equal("Ubuntu 24.04 LTS (Linux 6.8.0-45-generic)", info.OperatingSystem);
        Assert.Equal("Intel(R) Core(TM) i7-8550U CPU @ 1.80GHz", info.ProcessorType);
        // cpuinfo_max_freq is in kHz: 4000000 / 1000 = 4000 MHz.
        Assert.Equal(4000, info.ProcessorFrequency);
        // 16314532 kB / 1024 is about 15932.2, given as whole megabytes.
        Assert.Equal(15932, info.SystemMemorySize);
        // This count comes from the machine running the test, while LogicalProcessors counts the
        // two processor entries in the tree's cpuinfo.
        Assert.Equal(Environment.ProcessorCount, info.ProcessorCount);
        Assert.Equal(2, info.LogicalProcessors);
    }

    /// <summary>
    /// In the first case the product name is a vendor's filler text, so board vendor and board name
    /// are joined instead. In the second the product is empty and the board name is filler too,
    /// which leaves the host name.
    /// </summary>
    [Theory]
    [InlineData("To Be Filled By O.E.M.", "ASRock", "ASRock B450M Pro4")]
    [InlineData("", "", "bench-box")]
    public void A_placeholder_product_name_falls_back_to_the_board_then_the_host_name(string product, string boardVendor, string expected)
    {
        _root.With("sys/class/dmi/id/product_name", product + "\n")
            .With("sys/class/dmi/id/sys_vendor", "To Be Filled By O.E.M.\n")
            .With("sys/class/dmi/id/board_vendor", boardVendor + "\n")
            .With("sys/class/dmi/id/board_name", boardVendor.Length == 0 ? "Default string\n" : "B450M Pro4\n")
            .With("proc/sys/kernel/hostname", "bench-box\n");

        Assert.Equal(expected, Info.DeviceModel);
    }

    [Fact]
    public void Frequency_falls_back_to_the_fastest_cpuinfo_line()
    {
        // The fastest value stands in the middle, so taking the first or last line would fail;
        // 2399.6 is rounded to 2400, not cut to 2399.
        _root.With("proc/cpuinfo", "cpu MHz\t\t: 1800.000\ncpu MHz\t\t: 2399.6\ncpu MHz\t\t: 800.0\n");

        Assert.Equal(2400, Info.ProcessorFrequency);
    }

    [Fact]
    public void An_empty_tree_answers_unknown_and_minus_one_without_throwing()
    {
        var info = Info;

        Assert.Equal(SystemInfo.Unknown, info.ProcessorType);
        Assert.Equal(SystemInfo.Unknown, info.DeviceUniqueIdentifier);
        Assert.Equal(-1, info.ProcessorFrequency);
        Assert.Equal(-1, info.SystemMemorySize);
        Assert.Equal(-1f, info.BatteryLevel);
        Assert.Equal(BatteryStatus.Unknown, info.BatteryStatus);
        // With no DMI files and no hostname file in the tree, the model ends at the name the
        // runtime gives for this machine.
        Assert.Equal(Environment.MachineName, info.DeviceModel);
        Assert.False(string.IsNullOrEmpty(info.OperatingSystem));
    }

    [Fact]
    public void The_unique_identifier_is_a_stable_hash_that_hides_the_machine_id()
    {
        _root.With("etc/machine-id", MachineId + "\n");

        var id = Info.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(MachineId, id);
        // A separate instance over the same file must agree, so the identifier cannot depend on
        // anything random or kept per instance.
        Assert.Equal(id, new SystemInfo(_root.Path).DeviceUniqueIdentifier);
        _root.With("etc/machine-id", "another-machine\n");
        // Shows that the identifier follows the file's content and is not a constant.
        Assert.NotEqual(id, Info.DeviceUniqueIdentifier);
    }

    /// <summary>
    /// Capacity is a percentage, so 57 becomes 0.57. An unrecognised status gives Unknown without
    /// spoiling the level, as the "Weird" case shows.
    /// </summary>
    [Theory]
    [InlineData("57", "Discharging", 0.57f, BatteryStatus.Discharging)]
    [InlineData("100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("12", "Charging", 0.12f, BatteryStatus.Charging)]
    [InlineData("80", "Not charging", 0.8f, BatteryStatus.NotCharging)]
    [InlineData("80", "Weird", 0.8f, BatteryStatus.Unknown)]
    public void The_battery_is_read_from_the_power_supply_that_is_a_battery(string capacity, string status, float level, BatteryStatus expected)
    {
        _root.With("sys/class/power_supply/AC/type", "Mains\n")
            .With("sys/class/power_supply/AC/online", "1\n")
            .With("sys/class/power_supply/BAT0/type", "Battery\n")
            .With("sys/class/power_supply/BAT0/capacity", capacity + "\n")
            .With("sys/class/power_supply/BAT0/status", status + "\n");

        Assert.Equal(level, Info.BatteryLevel);
        Assert.Equal(expected, Info.BatteryStatus);
    }

    [Fact]
    public void Power_supplies_without_a_battery_give_minus_one()
    {
        // The mains supply is given a capacity on purpose: a supply must be chosen by its type,
        // not by having a file that can be read.
        _root.With("sys/class/power_supply/AC/type", "Mains\n").With("sys/class/power_supply/AC/capacity", "57\n");

        Assert.Equal(-1f, Info.BatteryLevel);
        Assert.Equal(BatteryStatus.Unknown, Info.BatteryStatus);
    }

    [Fact]
    public void Graphics_facts_start_unknown_until_the_backend_sets_them()
    {
        var info = Info;
        Assert.Equal(SystemInfo.Unknown, info.GraphicsDeviceName);
        Assert.False(info.Capabilities.SupportsInstancing);
        Assert.False(info.Capabilities.SupportsGyroscope);

        info.GraphicsDeviceName = "Mesa Intel(R) UHD Graphics 620";
        // Capabilities is replaced as a whole; the with expression carries over the values that
        // are not named.
        info.Capabilities = info.Capabilities with { SupportsInstancing = true, CopyTextureSupport = CopyTextureSupport.Basic | CopyTextureSupport.Copy3D };

        Assert.Equal("Mesa Intel(R) UHD Graphics 620", info.GraphicsDeviceName);
        Assert.True(info.Capabilities.SupportsInstancing);
    }
}
