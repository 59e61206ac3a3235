/*
 * Runs the hardware calls against a fake system tree and checks that freeing memory leaves another
 * process alive.
 */
using Merla.Platform.Core;

namespace Merla.Game.Tests.Menu;

public sealed class PluginCallTests
{
    [Fact]
    public void Hardware_calls_answer_from_the_machine_and_say_so_when_they_cannot()
    {
        using var menu = new MenuFixture();
        var hardware = new HardwareInfo(menu.Engine.Device.Plugin);
        var context = PluginContext.Of(menu.Engine.App);

        // The tree is still empty, so "not known" is NaN for the temperature and -1 for each
        // memory figure.
        Assert.True(float.IsNaN(hardware.BatteryTemperature(context)));
        Assert.Equal([-1d, -1d], hardware.MemoryInfo(context));

        // Written after the first calls, so the same object must read afresh. 415 tenths give
        // 41.5, and 2097152 kB divided by 1024 gives 2048.
        menu.WithBattery(50, "Charging", tenthsOfDegree: 415)
            .With("proc/meminfo", "MemTotal:       2097152 kB\nMemAvailable:    1048576 kB\n");
        Assert.Equal(41.5f, hardware.BatteryTemperature(context));
        Assert.Equal([2048d, 1024d], hardware.MemoryInfo(context));
    }

    [Fact]
    public void Freeing_memory_ends_no_other_process()
    {
        using var menu = new MenuFixture();
        // A real child process as witness; the machine needs a "sleep" command.
        using var other = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            new HardwareInfo(menu.Engine.Device.Plugin).KillProcesses(PluginContext.Of(menu.Engine.App));

            Assert.False(other.HasExited);
        }
        finally
        {
            // Ends the child even when the assertion fails.
            other.Kill();
        }
    }
}
