using System.Diagnostics;
using Merla.Platform.Tests.Device;

namespace Merla.Platform.Tests.Storage;

/// <summary>
/// The settings' atomic write and the data folder's lock against a real second process. The checks are a
/// program of their own, so that CI runs the same checks under Wine, where Windows' sharing rules apply.
/// </summary>
public sealed class SharingTests
{
    [Fact]
    public async Task Settings_are_written_while_another_process_reads_them_and_the_lock_keeps_a_second_process_out_until_it_ends()
    {
        using var folder = new TempFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Merla.SharingChecks.dll"));
        start.ArgumentList.Add(folder.Path);

        using var checks = Process.Start(start)!;
        var error = checks.StandardError.ReadToEndAsync();
        var output = await checks.StandardOutput.ReadToEndAsync();
        await checks.WaitForExitAsync();

        Assert.True(checks.ExitCode == 0, output + await error);
        Assert.Equal(2, output.Split('\n').Count(line => line.StartsWith("ok: ", StringComparison.Ordinal)));
    }
}
