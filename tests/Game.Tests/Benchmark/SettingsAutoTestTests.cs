/*
 * Checks that adding a SettingsAutoTest component sets the quality level and shadow mode of the
 * engine while the stored settings stay empty.
 */
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.Benchmark;

public sealed class SettingsAutoTestTests
{
    [Theory]
    [InlineData(2, 0, ShadowQuality.HardOnly)]
    [InlineData(4, 1, ShadowQuality.All)]
    [InlineData(5, 2, ShadowQuality.Disable)]
    [InlineData(1, 7, ShadowQuality.Disable)] // Low has no shadows of its own; an unknown choice changes nothing
    public void The_preset_applies_quality_and_shadows_at_load_and_stores_nothing(int quality, int shadows, ShadowQuality expected)
    {
        var engine = new HeadlessHost(new EngineOptions { RethrowHookErrors = true }).Engine;

        // No frame is run after this, so the component must apply its choices while it is being
        // added, not in a later update.
        engine.Scenes.Create(SettingsAutoTest.ObjectName).AddComponent(new SettingsAutoTest { qualityLevel = quality, shadowLevel = shadows });

        Assert.Equal(quality, engine.Rendering.Quality.CurrentIndex);
        Assert.Equal(expected, engine.Rendering.Quality.Shadows);
        Assert.Empty(engine.Settings.Keys);
    }
}
