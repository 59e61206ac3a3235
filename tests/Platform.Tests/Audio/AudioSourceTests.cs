/*
 * Checks how an audio source keeps its play position and state as a headless engine steps through
 * frames, and what it passes on to the audio output. Clips come from a synthesiser, so their
 * lengths are known exactly and positions can be worked out by hand. Source() puts each source on
 * an object of its own; a test then calls Play or relies on PlayOnAwake and advances frames.
 */
using Merla.Platform.Audio;
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Audio;

public class AudioSourceTests
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });
    private readonly ClipSynth _synth = new(1000);

    private AudioSource Source(AudioClip clip, bool loop = false, bool playOnAwake = false) =>
        _host.Engine.Scenes.Create("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnAwake = playOnAwake });

    [Fact]
    public void SourceStopsWhenItsClipRunsOutOnRealTime()
    {
        var source = Source(_synth.Tone("beep", 440f, 0.5f));
        // Game time is frozen, yet the position must still move: four frames of 0.1 give 0.4 of
        // the 0.5 second clip.
        _host.Engine.Time.TimeScale = 0f;
        source.Play();

        _host.Frames(4, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);

        // The fifth frame reaches the clip's end, which stops the source and sets its position
        // back to zero.
        _host.Frames(1, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingSourceWrapsAndPlayRestartsFromTheBeginning()
    {
        var source = Source(_synth.EngineHum("hum", 7, 80f, 0.5f), loop: true, playOnAwake: true);

        // Seven frames make 0.7 seconds, which wraps once in a 0.5 second clip to 0.2. Playback
        // began without a call to Play.
        _host.Frames(7, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);

        source.Play();
        Assert.Equal(0f, source.Time);
        source.Stop();
        _host.Frames(1, 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SwitchedOffSourceStopsAndCannotStart()
    {
        var source = Source(_synth.Tone("beep", 440f, 5f));
        source.Play();
        source.SceneObject.SetActive(false);
        _host.Frame();
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.False(source.IsPlaying);
        // The object is active again, so the next refusal comes from the disabled component alone.
        source.SceneObject.SetActive(true);
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OutputMirrorsPlaybackAndDestroyedSourcesLeaveTheList()
    {
        var output = new RecordingOutput();
        _host.Engine.Audio.Output = output;
        var source = Source(_synth.Click("click", 1));
        // Above the range on purpose: the output is expected to receive 1.
        source.Volume = 2f;
        source.Play();
        source.PlayOneShot(_synth.NoiseBurst("boom", 3, 0.2f, 10f), 0.5f);

        _host.Frames(3, 0.1f);
        _host.Engine.Audio.MasterVolume = 0f;
        _host.Engine.Scenes.Destroy(source.SceneObject);
        _host.Frame();

        Assert.Equal(["master 1", "volume 1", "play click", "once boom 0.5", "stop click", "master 0"], output.Calls);
        Assert.Empty(_host.Engine.Audio.Sources);
    }
}
