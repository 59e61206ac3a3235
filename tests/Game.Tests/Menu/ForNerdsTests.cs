/*
 * Checks how the capability report turns device answers into label texts and colours. Each test
 * builds a report with Report, advances the headless host by a frame so that the component's hooks
 * run, and then reads the labels. The order matters: device values have to be in place before that
 * first frame, because the report does not take its answers again.
 */
using Merla.Platform.Device;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

public sealed class ForNerdsTests
{
    private static readonly Color Warning = new(1f, 0.2f, 0.2f);
    private static readonly Color SceneColour = new(0.9f, 0.9f, 0.9f);

    /// <summary>
    /// Sets the capabilities before adding the component and returns without running a frame. The
    /// caller can therefore still change device values or add labels before the report is filled
    /// in. Only the labels that these tests read are wired.
    /// </summary>
    private static ForNerds Report(MenuFixture menu, GraphicsCapabilities capabilities)
    {
        menu.Engine.Device.Info.Capabilities = capabilities;
        var panel = menu.Engine.Scenes.Create("DeviceForNerdsPanel");
        var report = panel.AddComponent(new ForNerds
        {
            colorNo = Warning,
            copyTextureSupport = menu.Label("Copy"),
            graphicsShaderLevel = menu.Label("ShaderLevel"),
            supportsMultisampledTextures = menu.Label("Multisampled"),
            supportsTextureWrapMirrorOnce = menu.Label("MirrorOnce"),
            supportsShadows = menu.Label("Shadows"),
            getGraphicsFormat = menu.Label("Hdr"),
        });
        return report;
    }

    /// <summary>
    /// Each row is one device. A sample count of 0 reads "No", 1 reads "Yes" and 8 reads "8x". For
    /// texture copy, Copy3D with RTToTexture still reads "Basic", while DifferentTypes changes the
    /// answer to "Across types".
    /// </summary>
    public static TheoryData<GraphicsCapabilities, string, string, string, string, string> Answers => new()
    {
        // capabilities → copy, multisampled, mirror once, shadows, HDR
        { new(), "No", "No", "No", "No", "No" },
        { new() { CopyTextureSupport = CopyTextureSupport.Basic, SupportsMultisampledTextures = 1, SupportsTextureWrapMirrorOnce = 1, SupportsShadows = true },
            "Basic", "Yes", "Yes", "Yes", "No" },
        { new() { CopyTextureSupport = CopyTextureSupport.Copy3D | CopyTextureSupport.RTToTexture, SupportsMultisampledTextures = 8, SupportsDefaultHdrRenderTextures = true },
            "Basic", "8x", "No", "No", "Yes" },
        { new() { CopyTextureSupport = CopyTextureSupport.Basic | CopyTextureSupport.DifferentTypes, SupportsMultisampledTextures = 4 },
            "Across types", "4x", "No", "No", "No" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Capabilities_answer_in_words(GraphicsCapabilities capabilities, string copy, string multisampled, string mirrorOnce, string shadows, string hdr)
    {
        using var menu = new MenuFixture();
        var report = Report(menu, capabilities);
        // Still in time although the component already exists, since the answers are taken in the
        // frame below.
        menu.Engine.Device.Info.GraphicsShaderLevel = 33;

        menu.Host.Frame();

        Assert.Equal(copy, report.copyTextureSupport!.Text);
        Assert.Equal(multisampled, report.supportsMultisampledTextures!.Text);
        Assert.Equal(mirrorOnce, report.supportsTextureWrapMirrorOnce!.Text);
        Assert.Equal(shadows, report.supportsShadows!.Text);
        Assert.Equal(hdr, report.getGraphicsFormat!.Text);
        Assert.Equal("33", report.graphicsShaderLevel!.Text);
    }

    [Fact]
    public void The_colour_pass_paints_every_active_label_reading_exactly_No()
    {
        using var menu = new MenuFixture();
        var report = Report(menu, new GraphicsCapabilities { SupportsShadows = true });
        // These four labels do not belong to the report. They show that the match covers the whole
        // scene, respects case and spaces, and passes over inactive objects.
        var elsewhere = menu.Label("Elsewhere", "No");
        var lower = menu.Label("Lower", "no");
        var spaced = menu.Label("Spaced", "No ");
        var inactive = menu.Label("Inactive", "No");
        inactive.SceneObject.SetActive(false);
        // A known starting colour makes an untouched label distinguishable from a painted one.
        foreach (var label in new[] { elsewhere, lower, spaced, inactive }) label.Color = SceneColour;

        menu.Host.Frame();

        Assert.Equal(Warning, elsewhere.Color);
        Assert.Equal(Warning, report.getGraphicsFormat!.Color);
        Assert.Equal(SceneColour, lower.Color);
        Assert.Equal(SceneColour, spaced.Color);
        Assert.Equal(SceneColour, inactive.Color);
        Assert.NotEqual(Warning, report.supportsShadows!.Color);
        Assert.Contains(lower, report.allText);
        Assert.DoesNotContain(inactive, report.allText);
        // Equal in content and order to the engine's own label lookup, which therefore leaves the
        // inactive label out too.
        Assert.Equal(menu.Engine.Scenes.FindComponents<Label>(), report.allText);
    }

    [Fact]
    public void Answers_are_taken_once()
    {
        using var menu = new MenuFixture();
        var report = Report(menu, new GraphicsCapabilities());
        menu.Host.Frame();

        // The device now supports shadows, but the text was settled in the first frame and has to
        // stay "No" through three more.
        menu.Engine.Device.Info.Capabilities = new GraphicsCapabilities { SupportsShadows = true };
        menu.Host.Frames(3);

        Assert.Equal("No", report.supportsShadows!.Text);
    }
}
