/*
 * Steps the booster through its 19 s timeline and checks each stage at its borders: graphics 3 s,
 * connector 3 s, memory 6 s, connector 3 s, processor 4 s. BoosterFixture builds the panel and
 * advances it in frames of 0.25 s, so frame counts divided by four are seconds. Most tests stop
 * one frame before a border, check that nothing has happened yet, then run the frame that crosses
 * it.
 */
using Merla.Platform.Device;

namespace Merla.Game.Tests.Booster;

public class BoostTimelineTests
{
    // 19 s of game time in frames of a quarter second: 3 + 3 + 6 + 3 + 4.
    private const int WholeBoost = 76;

    [Fact]
    public void Starting_a_boost_empties_the_bars_hides_marks_and_button_even_after_an_earlier_boost()
    {
        using var f = new BoosterFixture();
        f.Booster.StartBoost();
        f.Run(WholeBoost);
        // Full bars first, so that the zeros checked after the second start prove a reset.
        Assert.All(f.StageBars, bar => Assert.Equal(1f, bar.FillAmount));

        f.Booster.StartBoost();

        // Checked without running a frame: StartBoost itself has to do the reset.
        Assert.All(f.StageBars, bar => Assert.Equal(0f, bar.FillAmount));
        Assert.All(f.Marks, mark => Assert.False(mark.ActiveSelf));
        Assert.False(f.Booster.boostTestButton!.ActiveSelf);
        Assert.True(f.Booster.boostingNow);
        Assert.Equal("BOOSTING ...", f.Booster.loadingText!.Text);
    }

    [Fact]
    public void Graphics_stage_fills_over_three_seconds_then_the_connector_runs_three_seconds_with_a_full_last_second()
    {
        using var f = new BoosterFixture();
        f.Booster.StartBoost();
        f.Run(6);
        // Six frames are 1.5 s, half of the 3 s stage.
        Assert.Equal(0.5f, f.Booster.fill1!.FillAmount, 5);
        Assert.False(f.Booster.gpuBoosted);

        f.Run(6);
        Assert.True(f.Booster.gpuBoosted);
        Assert.True(f.Booster.gpuTick!.ActiveSelf);
        Assert.Equal(0f, f.Booster.electroFill1!.FillAmount);

        f.Run(8);
        // Frame 20 is 5 s, two seconds into the connector. Its bar is full by then and stays so
        // for the third second.
        Assert.Equal(1f, f.Booster.electroFill1.FillAmount);
        f.Run(3);
        Assert.Equal(0f, f.Booster.fill2!.FillAmount);
        Assert.Equal(0, f.Unloads);

        // Three seconds into the connector its bar has been full for a second and the memory stage begins.
        f.Run(1);
        Assert.Equal(1f, f.Booster.electroFill1.FillAmount);
        f.Run(1);
        // Frame 25 is the first step of the memory stage: 0.25 s of 6 s.
        Assert.Equal(0.25f / 6f, f.Booster.fill2.FillAmount, 5);
    }

    [Fact]
    public void Memory_stage_ends_by_unloading_assets_freeing_memory_through_the_plug_in_and_sounding_its_mark()
    {
        using var f = new BoosterFixture();
        f.Booster.StartBoost();
        // The memory stage ends at 3 + 3 + 6 = 12 s, which is frame 48; this stops one frame
        // short.
        f.Run(47);
        Assert.Equal(0, f.Unloads);
        Assert.DoesNotContain(DevicePluginCalls.KillProcesses, f.Plugin.Calls);

        f.Run(1);

        Assert.Equal(1, f.Unloads);
        Assert.Single(f.Plugin.Calls, DevicePluginCalls.KillProcesses);
        Assert.True(f.Booster.ramTick!.ActiveSelf);
        Assert.True(f.Booster.ramTick.GetComponent<Merla.Platform.Audio.AudioSource>()!.IsPlaying);
        Assert.False(f.Booster.cpuBoosted);
    }

    [Fact]
    public void After_nineteen_seconds_the_marks_and_button_show_the_boost_is_over_an_interstitial_is_asked_for_and_the_sound_plays()
    {
        using var f = new BoosterFixture();
        f.Booster.StartBoost();
        f.Run(WholeBoost - 1);
        Assert.True(f.Booster.boostingNow);
        // No interstitial may be up before the last frame, so the one found below was asked for by
        // the end of the boost.
        Assert.Null(f.Engine.Ads.Current);

        f.Run(1);

        Assert.False(f.Booster.boostingNow);
        Assert.True(f.Booster.gpuBoosted && f.Booster.cpuBoosted);
        Assert.All(f.Marks, mark => Assert.True(mark.ActiveSelf));
        Assert.True(f.Booster.boostTestButton!.ActiveSelf);
        Assert.Equal("LevelStart", f.Engine.Ads.Current?.Placement.Id);
        Assert.Same(f.Booster.completedSoundEffect, f.CompletionSource.Clip);
        Assert.True(f.CompletionSource.IsPlaying);
        Assert.Equal("Done", f.Booster.loadingText!.Text);
    }

    [Fact]
    public void At_time_scale_zero_the_boost_stalls_and_resumes_where_it_stood()
    {
        using var f = new BoosterFixture();
        f.Booster.StartBoost();
        // 7.5 s in, so the memory bar stands at a quarter and a change would be seen.
        f.Run(30);
        var stood = f.StageBars.Select(b => b.FillAmount).ToArray();

        f.Engine.Time.TimeScale = 0f;
        // Far more than the 76 frames of a whole boost, so a timeline that ignored the time scale
        // would finish here.
        f.Run(200);
        Assert.Equal(stood, f.StageBars.Select(b => b.FillAmount));
        Assert.True(f.Booster.boostingNow);

        f.Engine.Time.TimeScale = 1f;
        // Exactly the frames that were left: the pause must neither cost nor gain any time.
        f.Run(WholeBoost - 30);
        Assert.False(f.Booster.boostingNow);
    }

    [Fact]
    public void The_hub_sees_the_boost_running_through_the_panel()
    {
        using var f = new BoosterFixture();
        // Looks the booster up by interface on the panel object, so it has to be reachable from
        // there and not only from the content below.
        var state = f.Panel.GetComponent<IBoostState>();
        Assert.Same(f.Booster, state);
        f.Booster.StartBoost();
        Assert.True(state!.BoostingNow);
    }
}
