using Merla.Game.Benchmark;
using Merla.Platform.Core;

namespace Merla.Game.Tests.Benchmark;

/// <summary>
/// A drawing frame that has to create a resource takes long; the window host hands its real duration
/// to the next frame, as it does for every frame, and the meter sees that duration and the count.
/// </summary>
public sealed class ResourceFrameTests
{
    private const float Steady = 0.02f;
    private const float Creating = 0.25f;

    /// <summary>Stands in for the backend: on the chosen frame it creates a resource while drawing.</summary>
    private sealed class CreatingRenderer(int onFrame) : IFrameRenderer
    {
        public void Draw(Engine engine)
        {
            if (engine.Time.FrameCount == onFrame) engine.Rendering.Statistics.NoteResourceCreated();
        }
    }

    [Fact]
    public void A_frame_that_creates_a_resource_while_the_meter_samples_is_measured_with_its_own_duration_and_counted()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var fps = host.Engine.Scenes.Create("FPS").AddComponent(new FPS());
        host.Frame(0.01f);
        host.Frames(10, FPS.StartDelay / 10f);
        host.Frames(10, Steady);
        int creatingFrame = host.Engine.Time.FrameCount + 1;
        host.Engine.Renderer = new CreatingRenderer(creatingFrame);
        double gameBefore = host.Engine.Time.ElapsedPrecise;

        host.Frame(Steady);
        host.Frame(Creating);
        host.Frames(5, Steady);

        var seconds = fps.Frames.Seconds.ToArray();
        var flags = fps.Frames.Flags.ToArray();
        int slow = Array.IndexOf(seconds, Creating);
        Assert.True(slow >= 0, "the frame's own duration is recorded");
        Assert.True(flags[slow].HasFlag(FrameFlags.CreatedResource));
        Assert.Single(flags, f => (f & FrameFlags.CreatedResource) != 0);
        Assert.Equal(1, fps.ResourcesCreatedWhileSampling);
        Assert.Equal(4, fps.min);
        Assert.InRange(fps.FrameTimes.Percentile(100), Creating * 1000 - 0.1, Creating * 1000 + 0.1);
        Assert.Equal(6 * Steady + Creating, host.Engine.Time.ElapsedPrecise - gameBefore, 4);
    }
}
