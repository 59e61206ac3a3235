using Merla.Game.Benchmark;
using Merla.Platform.Core;
using Merla.Platform.Storage;

namespace Merla.Game.Tests.StoredChoices;

public sealed class RenderSizeRecordTests
{
    /// <summary>Reports its drawing as the window's backend does: a window of its own size, the 3D view at the size in force.</summary>
    private sealed class Window(int width, int height) : IFrameRenderer
    {
        public void Draw(Engine engine) => engine.Rendering.Statistics.NoteDrawnSize(width, height, engine.Rendering.Display.RenderSizeInForce);
    }

    [Theory]
    [InlineData(1088, 612, null, "1280x720")] // the menu's window on a 1280x720 screen: the default size all the same
    [InlineData(1280, 720, null, "1280x720")] // the window `merla bench` opens
    [InlineData(1024, 768, 2, "1920x1080")]
    [InlineData(1024, 768, 3, "1024x768")] // the window's own size, chosen on the settings panel
    public void A_run_records_the_size_its_3d_view_was_drawn_at_whatever_the_window(int windowWidth, int windowHeight, int? choice, string recorded)
    {
        var world = new SettingsWorld();
        if (choice is { } value) world.Engine.Settings.SetInt(Settings.RenderSizeKey, value);
        DisplayChoices.Attach(world.Engine);
        world.Engine.Renderer = new Window(windowWidth, windowHeight);

        world.Open(SettingsWorld.Benchmark);

        var run = new BenchmarkSession(world.Engine, RunRecord.RealClock).BuildRecord(DateTimeOffset.UnixEpoch);
        Assert.Equal(recorded, run.RenderSize);
    }
}
