/*
 * Pins how a fixed frame step drives game time while real time stays as measured. The tests build
 * a host, set the step, run frames and read both clocks. Setting the step to null hands game time
 * back to the measured frame, and a zero, negative or non-finite step throws on assignment.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public sealed class FrameStepTests
{
    [Theory]
    // real frame time, time scale: game time moves by the step times the scale, whatever the frame took
    [InlineData(0.5f, 3f)]
    [InlineData(0.001f, 3f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.1f, 0f)]
    public void A_frame_step_moves_game_time_by_a_fixed_amount_and_leaves_real_time_as_measured(float realSeconds, float timeScale)
    {
        var host = TestEngines.Host();
        var time = host.Engine.Time;
        time.TimeScale = timeScale;
        time.FrameStep = 1f / 60f;

        host.Frames(6, realSeconds);

        Assert.Equal(realSeconds, time.UnscaledDeltaTime);
        Assert.Equal(timeScale / 60f, time.DeltaTime, 6);
        // At scale 3 a frame adds 3/60 = 0.05 s, so six frames give 0.3 s of game time, while
        // frames of 0.5 s add up to 3 s of real time.
        Assert.Equal(6 * timeScale / 60.0, time.ElapsedPrecise, 5);
        Assert.Equal(6 * (double)realSeconds, time.UnscaledElapsed, 5);
    }

    [Fact]
    public void Without_a_frame_step_game_time_follows_real_time_again()
    {
        var host = TestEngines.Host();
        var time = host.Engine.Time;
        time.FrameStep = 1f / 60f;
        host.Frame(0.2f);
        time.FrameStep = null;

        host.Frame(0.05f);

        Assert.Equal(0.05f, time.DeltaTime, 6);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_step_that_is_not_a_positive_finite_time_is_refused(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TestEngines.Host().Engine.Time.FrameStep = step);
}
