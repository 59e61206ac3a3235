/*
 * Checks that the audio system takes a new configuration entirely or not at all. Reset returns
 * true and stops playing sources when it succeeds; it returns false and leaves the stored
 * configuration alone when the values are unusable or the output refuses to restart. Each test
 * builds its own engine and compares configurations by value.
 */
using Merla.Platform.Audio;
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void ResetAppliesAUsableConfigurationAndStopsSources()
    {
        var engine = new Engine();
        var source = engine.Scenes.Create("s").AddComponent(new AudioSource { Clip = new ClipSynth().Tone("t", 200f, 1f) });
        source.Play();
        var wanted = engine.Audio.GetConfiguration() with { SpeakerMode = SpeakerMode.Mono };

        Assert.True(engine.Audio.Reset(wanted));

        Assert.Equal(wanted, engine.Audio.GetConfiguration());
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// One broken setting per row, with the rest left at their defaults, so each row shows that its
    /// own setting is checked. The last asks for 64 real voices but only 8 virtual ones.
    /// </summary>
    public static TheoryData<AudioConfiguration> Unusable => new()
    {
        AudioConfiguration.Default with { SpeakerMode = (SpeakerMode)9 },
        AudioConfiguration.Default with { SampleRate = 0 },
        AudioConfiguration.Default with { DspBufferSize = -1 },
        AudioConfiguration.Default with { NumRealVoices = 64, NumVirtualVoices = 8 },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableConfigurationIsRefusedAndChangesNothing(AudioConfiguration configuration)
    {
        var engine = new Engine();
        var before = engine.Audio.GetConfiguration();

        Assert.False(engine.Audio.Reset(configuration));
        Assert.Equal(before, engine.Audio.GetConfiguration());
    }

    [Fact]
    public void RestartRefusedByTheDeviceKeepsTheOldConfiguration()
    {
        var engine = new Engine();
        // The output has the final word: its Restart returns false, so the new configuration must
        // not be stored.
        engine.Audio.Output = new RecordingOutput { AcceptRestart = false };

        Assert.False(engine.Audio.Reset(AudioConfiguration.Default with { SpeakerMode = SpeakerMode.Quad }));
        Assert.Equal(AudioConfiguration.Default, engine.Audio.GetConfiguration());
    }

    /// <summary>
    /// Fixes the numeric values, so reordering or inserting enum members without explicit numbers
    /// fails here.
    /// </summary>
    [Fact]
    public void SpeakerModesKeepTheirStoredNumbers()
    {
        Assert.Equal(1, (int)SpeakerMode.Mono);
        Assert.Equal(5, (int)SpeakerMode.Mode5point1);
        Assert.Equal(7, (int)SpeakerMode.Prologic);
    }
}
