/*
 * Checks the code that turns what a machine reports about itself into facts the platform can use:
 * driver strings, vendor names, PCI files, fonts and sound. Inputs are mostly handed in as text, a
 * temporary folder or a delegate that answers for the file system or the environment, so results
 * do not depend on the machine running them. The remaining tests cover pure functions of the user
 * interface, such as font size steps and button tints. No state is shared between tests, so they
 * can run in whatever order.
 */
using Merla.Platform.Device;
using Merla.Platform.Raylib.Audio;
using Merla.Platform.Raylib.Device;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Platform.Tests.Raylib;

public class DeviceFactsTests
{
    /// <summary>
    /// Only major and minor may be kept: System.Version treats 3.3 and 3.3.0 as different, so a
    /// parser that held on to the third number would fail the second row. Text that does not start
    /// with a number gives 0.0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 23.2.1", 4, 5)]
    [InlineData("3.3.0 NVIDIA 535.54", 3, 3)]
    [InlineData("4.60", 4, 60)]
    [InlineData("garbage", 0, 0)]
    public void Versions_are_read_from_the_front_of_the_driver_string(string text, int major, int minor) =>
        Assert.Equal(new Version(major, minor), GraphicsFacts.ParseVersion(text));

    /// <summary>
    /// Only the first digit of the minor number counts, so "4.50" and "4.6" land on the same scale
    /// as 45 and 46 rather than 450 and 46. Text without a version gives 0.
    /// </summary>
    [Theory]
    [InlineData("4.50", 45)]
    [InlineData("3.30 NVIDIA via Cg compiler", 33)]
    [InlineData("4.6", 46)]
    [InlineData("", 0)]
    public void The_shader_level_is_the_glsl_version_as_one_number(string text, int level) =>
        Assert.Equal(level, GraphicsFacts.ShaderLevel(text));

    /// <summary>
    /// AMD and ATI strings share one number, and a vendor that is not recognised gives 0.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA Corporation", 0x10DE)]
    [InlineData("AMD", 0x1002)]
    [InlineData("ATI Technologies Inc.", 0x1002)]
    [InlineData("Intel", 0x8086)]
    [InlineData("Mesa", 0)]
    public void Well_known_vendors_get_their_pci_number(string vendor, int id) => Assert.Equal(id, GraphicsFacts.VendorId(vendor));

    /// <summary>
    /// The prefix and the trailing newline are both optional. "1002" has no prefix and is still
    /// read as hexadecimal, giving 4098 in decimal. Unreadable text gives null, which keeps it
    /// apart from a real zero.
    /// </summary>
    [Theory]
    [InlineData("0x10de\n", 0x10DE)]
    [InlineData("0x8086", 0x8086)]
    [InlineData("1002", 0x1002)]
    [InlineData("", null)]
    [InlineData("vendor", null)]
    public void Pci_numbers_are_read_as_hexadecimal(string text, int? value) => Assert.Equal(value, GraphicsFacts.ParseHex(text));

    [Fact]
    public void The_first_card_with_a_vendor_gives_the_pci_numbers()
    {
        // The Guid keeps runs that overlap in time from writing into each other's folder.
        string drm = Path.Combine(Path.GetTempPath(), "merla-drm-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A connector entry has a name that starts like a card's but holds no device folder.
            // The search has to pass over it and go on to card1.
            Directory.CreateDirectory(Path.Combine(drm, "card0-HDMI-A-1"));
            Directory.CreateDirectory(Path.Combine(drm, "card1", "device"));
            File.WriteAllText(Path.Combine(drm, "card1", "device", "vendor"), "0x1002\n");
            File.WriteAllText(Path.Combine(drm, "card1", "device", "device"), "0x73bf\n");
            Assert.Equal((0x1002, 0x73BF), GraphicsFacts.PciIds(drm));
            // A folder that does not exist gives a pair of nulls, not an exception.
            Assert.Equal((null, null), GraphicsFacts.PciIds(Path.Combine(drm, "missing")));
        }
        finally
        {
            // Runs even when an assertion above fails, so no folder is left behind in the
            // temporary directory.
            Directory.Delete(drm, recursive: true);
        }
    }

    [Fact]
    public void Capabilities_follow_the_context_version_and_its_extensions()
    {
        // Without maxSamples the sample count comes out as 1, as asserted below.
        var basic = GraphicsFacts.Capabilities(new Version(3, 3), new HashSet<string>());
        var modern = GraphicsFacts.Capabilities(new Version(4, 6), new HashSet<string>(), maxSamples: 8);
        // Same version as the basic case, so whatever differs between the two can only come from
        // the extension names.
        var extended = GraphicsFacts.Capabilities(new Version(3, 3), new HashSet<string> { "GL_ARB_compute_shader", "GL_ARB_sparse_texture" });

        Assert.False(basic.SupportsComputeShaders);
        Assert.Equal(CopyTextureSupport.Basic, basic.CopyTextureSupport);
        Assert.Equal(1, basic.SupportsMultisampledTextures);
        Assert.Equal(0, basic.SupportsTextureWrapMirrorOnce);
        Assert.True(modern.SupportsComputeShaders);
        Assert.True(modern.CopyTextureSupport.HasFlag(CopyTextureSupport.DifferentTypes));
        Assert.Equal(1, modern.SupportsTextureWrapMirrorOnce);
        Assert.Equal(8, modern.SupportsMultisampledTextures);
        Assert.True(extended.SupportsComputeShaders);
        Assert.True(extended.SupportsSparseTextures);
        // A high version alone does not grant sparse textures: 4.6 without the extension is still
        // refused, while 3.3 with it is accepted.
        Assert.False(modern.SupportsSparseTextures);
    }

    // Drawing into a 3D texture's layer needs glFramebufferTextureLayer, which plain framebuffer objects lack.
    [Theory]
    [InlineData(2, 1, "GL_EXT_framebuffer_object", false)]
    [InlineData(2, 1, "GL_ARB_framebuffer_object", true)]
    [InlineData(2, 1, "GL_EXT_texture_array", true)]
    [InlineData(3, 0, "", true)]
    public void Render_textures_in_3D_come_from_the_framebuffer_layer_facts(int major, int minor, string extension, bool expected)
    {
        // The first three rows share version 2.1, so there the extension name alone decides the
        // result.
        var capabilities = GraphicsFacts.Capabilities(new Version(major, minor), new HashSet<string> { extension });
        Assert.Equal(expected, capabilities.Supports3DRenderTextures);
    }

    [Fact]
    public void The_first_installed_outline_font_is_chosen()
    {
        // Each entry tests one rule: the first is not installed, the second is installed but is a
        // bitmap format, the third is the first to pass both checks, and the fourth shows that the
        // search stops there.
        string[] candidates = ["/fonts/missing.ttf", "/fonts/bitmap.pcf", "/fonts/found.otf", "/fonts/later.ttf"];
        var installed = new HashSet<string> { "/fonts/bitmap.pcf", "/fonts/found.otf", "/fonts/later.ttf" };
        Assert.Equal("/fonts/found.otf", FontLocator.FirstExisting(candidates, installed.Contains));
        Assert.Null(FontLocator.FirstExisting(candidates, _ => false));
    }

    [Theory]
    [InlineData("shipped", "/app/fonts/DejaVuSans.ttf", "/app/fonts/DejaVuSans-Bold.ttf")]
    [InlineData("segoe", "/win/Fonts/segoeui.ttf", "/win/Fonts/segoeuib.ttf")]
    [InlineData("arial", "/win/Fonts/arial.ttf", "/win/Fonts/arialbd.ttf")]
    // A Linux face that happens to resolve (Wine maps the Unix root to a drive) is never asked for.
    [InlineData("linux only", null, null)]
    public void On_windows_the_shipped_faces_come_first_then_the_systems_own(string installed, string? regular, string? bold)
    {
        // The "shipped" and "segoe" cases also contain the faces of the next choice down, so they
        // fail if the order of preference changes. The last arm reports the whole Linux candidate
        // list as installed, and null is still expected because the Windows search must not ask
        // for those paths.
        string[] files = installed switch
        {
            "shipped" => ["/app/fonts/DejaVuSans.ttf", "/app/fonts/DejaVuSans-Bold.ttf", "/win/Fonts/segoeui.ttf", "/win/Fonts/segoeuib.ttf"],
            "segoe" => ["/win/Fonts/segoeui.ttf", "/win/Fonts/segoeuib.ttf", "/win/Fonts/arial.ttf", "/win/Fonts/arialbd.ttf"],
            "arial" => ["/win/Fonts/arial.ttf", "/win/Fonts/arialbd.ttf"],
            _ => [.. FontLocator.RegularCandidates, .. FontLocator.BoldCandidates],
        };

        Assert.Equal((regular, bold), FontLocator.FindOnWindows("/app", "/win/Fonts", files.Contains));
    }

    [Fact]
    public void Fonts_carry_the_degree_sign()
    {
        // Raylib rasterises just the codepoints it is given, so a sign missing from this list
        // would have no glyph of its own in the loaded fonts.
        Assert.Contains('°', FontSet.LoadedCodepoints.ToArray());
        Assert.Contains('€', FontSet.LoadedCodepoints.ToArray());
    }

    /// <summary>
    /// Rounding goes to a nearby step in either direction: 5 rises to 6, while 27 falls to 26 and
    /// 61 to 60.
    /// </summary>
    [Theory]
    [InlineData(13.2f, 13)]
    [InlineData(5f, 6)]
    [InlineData(27f, 26)]
    [InlineData(47.9f, 48)]
    [InlineData(61f, 60)]
    public void Font_sizes_are_rounded_to_a_few_steps(float pixels, int size) => Assert.Equal(size, FontSet.RoundSize(pixels));

    [Fact]
    public void Button_faces_lighten_under_the_pointer_darken_when_pressed_and_fade_when_locked()
    {
        // Mid grey leaves room on both sides, so lightening and darkening both show up and neither
        // is hidden by the ends of the colour range.
        var face = new Color(0.5f, 0.5f, 0.5f);
        Assert.True(UiDrawWalk.Tint(face, true, true, false).R > 0.5f);
        Assert.True(UiDrawWalk.Tint(face, true, true, true).R < 0.5f);
        Assert.Equal(face, UiDrawWalk.Tint(face, true, false, false));
        // The pointer and press flags are set here too, so this also shows that a locked button
        // ignores both and still fades.
        var locked = UiDrawWalk.Tint(face, false, true, true);
        Assert.True(locked.A < 1f && locked.R < 0.5f);
    }

    /// <summary>
    /// A card or a named server is enough by itself. A runtime folder is not: rows three and four
    /// differ only in whether the socket exists, and that decides the result.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false, true)]
    [InlineData(false, "tcp:host", null, false, true)]
    [InlineData(false, null, "/run/user/1000", true, true)]
    [InlineData(false, null, "/run/user/1000", false, false)]
    [InlineData(false, null, null, false, false)]
    public void Audio_is_tried_only_with_a_sound_card_or_server(bool soundCard, string? pulseServer, string? runtime, bool socket, bool expected)
    {
        // Names other than these two give null, as an unset variable would.
        string? Environment(string name) => name switch { "PULSE_SERVER" => pulseServer, "XDG_RUNTIME_DIR" => runtime, _ => null };
        Assert.Equal(expected, AudioDeviceProbe.MayHaveDevice(_ => soundCard, _ => socket, Environment));
    }
}
