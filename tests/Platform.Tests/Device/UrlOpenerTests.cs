/*
 * Checks which addresses UrlOpener accepts and what it asks the system to start for them on each
 * platform. Opener puts a UrlOpener on top of a SystemOpener whose launcher only records, so no
 * browser opens and the tests can inspect the start information. The log provider is shared with
 * the opener so that a failed start can be found in its messages.
 */
using System.ComponentModel;
using Merla.Platform.Core;
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

public sealed class UrlOpenerTests
{
    private readonly RecordingLauncher _launcher = new();
    private readonly MemoryLogProvider _log = new();

    private UrlOpener Opener(RuntimePlatform platform, IProcessLauncher? launcher = null)
    {
        return new UrlOpener(new SystemOpener(platform, launcher ?? _launcher, _log));
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, "xdg-open")]
    [InlineData(RuntimePlatform.MacOS, "open")]
    public void The_address_goes_to_the_systems_opener_as_one_argument_without_a_shell(RuntimePlatform platform, string program)
    {
        // Spaces are escaped to %20 while ; & and $ stay as they are. With no shell and a single
        // ArgumentList entry they remain plain characters of the address.
        Assert.True(Opener(platform).Open("https://www.example.com/search?q=Pixel 7; rm -rf ~ & echo $HOME"));

        var started = Assert.Single(_launcher.Started);
        Assert.Equal(program, started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal("", started.Arguments);
        var argument = Assert.Single(started.ArgumentList);
        Assert.StartsWith("https://www.example.com/search?q=Pixel%207;%20rm%20-rf%20~%20&%20echo%20$HOME", argument);
    }

    [Fact]
    public void On_Windows_the_address_goes_to_the_systems_handler_by_itself_with_no_arguments_and_no_command_shell()
    {
        Assert.True(Opener(RuntimePlatform.Windows).Open("https://www.example.com/search?q=Pixel 7 & calc.exe"));

        var started = Assert.Single(_launcher.Started);
        // Here the address itself is the file name and Windows picks the handler for it, so "&
        // calc.exe" stays part of one address.
        Assert.True(started.UseShellExecute);
        Assert.Equal("https://www.example.com/search?q=Pixel%207%20&%20calc.exe", started.FileName);
        Assert.Equal("", started.Arguments);
        Assert.Empty(started.ArgumentList);
    }

    /// <summary>
    /// Besides other schemes, this covers an address with no scheme, one that the started program
    /// could read as an option, and an empty one.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_http_and_https_is_refused_before_anything_starts(string address)
    {
        var error = Assert.Throws<ArgumentException>(() => Opener(RuntimePlatform.Linux).Open(address));

        Assert.Contains("http", error.Message);
        Assert.Empty(_launcher.Started);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Process.Start throws Win32Exception when a program cannot be found; the launcher
        // imitates that, and Open must turn it into false.
        var opener = Opener(RuntimePlatform.Linux, new RecordingLauncher(new Win32Exception("No such file or directory")));

        Assert.False(opener.Open("http://example.com/"));
        Assert.Contains(_log.Messages, m => m.Contains("xdg-open") && m.Contains("http://example.com/"));
    }
}
