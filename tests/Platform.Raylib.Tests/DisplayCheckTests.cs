/*
 * Checks that DisplayCheck.BeforeOpening throws a WindowUnavailableException with a readable
 * reason when no display can be used, and returns quietly otherwise. The variables come through a
 * lookup function, so the real environment of the test process is not touched. The two refusal
 * tests return early on systems other than Linux.
 */
using Merla.Platform.Raylib.Host;

namespace Merla.Platform.Tests.Raylib;

/// <summary>The checks that stand between a machine without a usable display and the window library, which would end the process.</summary>
public sealed class DisplayCheckTests
{
    private static Func<string, string?> Environment(string? display, string? wayland) =>
        name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    public void Without_a_display_the_window_is_refused_with_the_reason(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return;

        var refused = Assert.Throws<WindowUnavailableException>(() => DisplayCheck.BeforeOpening(Environment(display, wayland)));

        Assert.Contains("no display", refused.Message);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_is_refused_before_the_window_library_sees_it()
    {
        if (!OperatingSystem.IsLinux()) return;

        var refused = Assert.Throws<WindowUnavailableException>(() => DisplayCheck.BeforeOpening(Environment(":4711", null)));

        // Which text appears depends on the machine: the display's name if the connection was
        // tried, or libX11 if that library is what the message is about.
        Assert.True(refused.Message.Contains(":4711") || refused.Message.Contains("libX11"), refused.Message);
    }

    [Fact]
    public void A_wayland_session_is_left_to_the_window_library()
    {
        // Passes by not throwing; WAYLAND_DISPLAY is enough even with DISPLAY unset.
        DisplayCheck.BeforeOpening(Environment(null, "wayland-0"));
    }
}
