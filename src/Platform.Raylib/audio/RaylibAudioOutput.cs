/*
 * Plays clips by keeping raylib sounds in three maps: uploads per clip, one voice per source and a
 * small pool of one-shot voices per clip. Play and PlayOneShot fill these maps on first use, while
 * Stop, SetVolume and Update only look up a voice that Play has made. Update has to be called
 * every frame, since looping and the clearing of departed sources happen there. Every voice
 * borrows the samples of its clip's upload, so voices are unloaded before uploads, and both before
 * the device closes.
 */
using Merla.Platform.Audio;
using Merla.Platform.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; every source plays through its
/// own alias of the clip (so many sources can play one clip at once) and one-shots take turns on a
/// few aliases per clip. The device mixes in stereo whatever speaker mode is asked for.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int OneShotVoices = 6;
    /// <summary>
    /// Counted in Update calls: at 60 frames a second, a source that is gone keeps its voice for up
    /// to about two seconds.
    /// </summary>
    private const int PruneEveryFrames = 120;

    private readonly ILogger _log;
    private readonly Dictionary<AudioClip, Sound> _clips = [];
    private readonly Dictionary<AudioSource, (AudioClip Clip, Sound Voice)> _voices = [];
    private readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> _oneShots = [];
    private readonly HashSet<AudioSource> _live = [];
    private readonly List<AudioSource> _gone = [];
    private int _frames;
    // False after a restart the device refused: the output then stays quiet rather than feed a closed device.
    private bool _ready = true;

    private RaylibAudioOutput(ILogger log) => _log = log;

    /// <summary>Opens the default device; null when the machine has none (the caller keeps the silent output).</summary>
    public static RaylibAudioOutput? TryOpen(AudioConfiguration configuration, ILogger log)
    {
        // The probe comes first, so a machine it rules out never reaches the device layer.
        if (!AudioDeviceProbe.MayHaveDevice() || !OpenDevice(configuration))
        {
            log.Info("No audio device: sound is off.");
            return null;
        }
        return new RaylibAudioOutput(log);
    }

    public void Play(AudioSource source)
    {
        if (!_ready || source.Clip is not { } clip) return;
        Sound voice = VoiceOf(source, clip);
        RL.SetSoundVolume(voice, source.Volume);
        RL.PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (_ready && _voices.TryGetValue(source, out var entry)) RL.StopSound(entry.Voice);
    }

    /// <summary>
    /// The pool belongs to the clip, so all sources share its voices, and Stop and SetVolume, which
    /// look in _voices, do not reach a one-shot.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!_ready) return;
        if (!_oneShots.TryGetValue(clip, out var pool))
        {
            Sound original = Upload(clip);
            var voices = new Sound[OneShotVoices];
            for (int i = 0; i < voices.Length; i++) voices[i] = RL.LoadSoundAlias(original);
            pool = (voices, 0);
        }
        Sound voice = pool.Voices[pool.Next];
        // Next runs 0 to 5 and then back to 0, so a seventh one-shot takes the first voice again
        // and cuts it off if it is still sounding.
        _oneShots[clip] = (pool.Voices, (pool.Next + 1) % pool.Voices.Length);
        RL.SetSoundVolume(voice, volume);
        RL.PlaySound(voice);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_ready && _voices.TryGetValue(source, out var entry)) RL.SetSoundVolume(entry.Voice, volume);
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready) RL.SetMasterVolume(volume);
    }

    /// <summary>
    /// Empties all maps, so a source that was playing stays silent, even a looping one, until Play
    /// makes it a new voice.
    /// </summary>
    public bool Restart(AudioConfiguration configuration)
    {
        ReleaseSounds();
        if (_ready) RL.CloseAudioDevice();
        _ready = OpenDevice(configuration);
        if (!_ready) _log.Warning("The audio device did not reopen; sound is off.");
        return _ready;
    }

    /// <summary>Once a frame: loops sources whose clip ran out and forgets sources that are gone.</summary>
    public void Update(IReadOnlyList<AudioSource> sources)
    {
        if (!_ready) return;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source is { IsPlaying: true, Loop: true } && _voices.TryGetValue(source, out var entry) && !RL.IsSoundPlaying(entry.Voice))
                RL.PlaySound(entry.Voice);
        }
        if (++_frames % PruneEveryFrames == 0) Prune(sources);
    }

    /// <summary>
    /// The same clip gives back the same voice, so playing it again starts it over; a changed clip
    /// swaps the voice but keeps the old upload for later use.
    /// </summary>
    private Sound VoiceOf(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var entry))
        {
            if (entry.Clip == clip) return entry.Voice;
            RL.UnloadSoundAlias(entry.Voice);
        }
        Sound voice = RL.LoadSoundAlias(Upload(clip));
        _voices[source] = (clip, voice);
        return voice;
    }

    private Sound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out Sound sound)) return sound;
        // The array is pinned only for the call, because raylib copies the samples into its own
        // buffer. One channel makes the sample count equal to the frame count.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            sound = RL.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    private void Prune(IReadOnlyList<AudioSource> sources)
    {
        _live.Clear();
        for (int i = 0; i < sources.Count; i++) _live.Add(sources[i]);
        // Gathered first and removed afterwards, so the map does not change while it is walked.
        // Uploads and one-shot pools are left until ReleaseSounds.
        foreach (var source in _voices.Keys)
            if (!_live.Contains(source)) _gone.Add(source);
        foreach (var source in _gone)
        {
            RL.UnloadSoundAlias(_voices[source].Voice);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    private static bool OpenDevice(AudioConfiguration configuration)
    {
        RL.SetAudioStreamBufferSizeDefault(configuration.DspBufferSize);
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    private void ReleaseSounds()
    {
        foreach (var (_, voice) in _voices.Values) RL.UnloadSoundAlias(voice);
        foreach (var (voices, _) in _oneShots.Values)
            foreach (Sound voice in voices) RL.UnloadSoundAlias(voice);
        foreach (Sound sound in _clips.Values) RL.UnloadSound(sound);
        _voices.Clear();
        _oneShots.Clear();
        _clips.Clear();
    }

    public void Dispose()
    {
        ReleaseSounds();
        if (_ready) RL.CloseAudioDevice();
        // With the maps empty and this false, a second Dispose does nothing.
        _ready = false;
    }
}
