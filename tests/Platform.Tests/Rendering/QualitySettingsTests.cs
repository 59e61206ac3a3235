/*
 * Checks that quality levels are applied, refused and deferred as asked, and that a screenshot
 * request moves from pending to completed. The quality tests drive one QualitySettings object
 * through several calls, since what a call leaves unchanged matters as much as what it sets. The
 * screenshot test goes through a whole Engine, because the target path depends on its DataPath.
 */
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void A_level_applies_at_once_with_its_shadows_and_expensive_changes_only_when_asked()
    {
        var quality = new QualitySettings();
        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], quality.Names);
        quality.SetQualityLevel(1);
        Assert.Equal("Low", quality.Current.Name);
        Assert.Equal(ShadowQuality.Disable, quality.Shadows);
        Assert.Equal(0, quality.AntiAliasing);

        // Level 5 takes over its index and shadows, but anti-aliasing keeps the 0 from level 1.
        // The next call names the same index again and must still raise it to 8, so an unchanged
        // index may not end the call early.
        quality.SetQualityLevel(5, applyExpensiveChanges: false);
        Assert.Equal(5, quality.CurrentIndex);
        Assert.Equal(ShadowQuality.All, quality.Shadows);
        Assert.Equal(0, quality.AntiAliasing);
        quality.SetQualityLevel(5);
        Assert.Equal(8, quality.AntiAliasing);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_level_outside_the_list_is_refused_and_nothing_changes(int index)
    {
        var quality = new QualitySettings();
        // Level 2 is set first so that a refused index can be told from a fallback to some
        // default.
        quality.SetQualityLevel(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => quality.SetQualityLevel(index));
        Assert.Equal(2, quality.CurrentIndex);
    }

    [Fact]
    public void A_screenshot_request_lands_in_the_data_folder_and_waits_for_the_backend()
    {
        var engine = new Merla.Platform.Core.Engine(new() { DataPath = "/tmp/merla-data" });
        ScreenshotRequest? seen = null;
        engine.Rendering.Capture.Requested += r => seen = r;
        var request = engine.Rendering.Capture.CaptureScreenshot("device_performancescore.png");
        Assert.Same(request, seen);
        Assert.Equal("/tmp/merla-data/device_performancescore.png", request.Path);
        Assert.Equal([request], engine.Rendering.Capture.Pending);
        // Completing the request both marks this same object and takes it off the pending list.
        engine.Rendering.Capture.Complete(request, succeeded: true);
        Assert.True(request.Completed && request.Succeeded);
        Assert.Empty(engine.Rendering.Capture.Pending);
        Assert.Throws<ArgumentException>(() => engine.Rendering.Capture.CaptureScreenshot(" "));
    }
}
