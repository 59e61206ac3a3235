/*
 * Stands in for a sound device by keeping a list of text lines, one per call in the order
 * received, so a test can compare a whole exchange at once. Nothing is played.
 */
using Merla.Platform.Audio;

namespace Merla.Platform.Tests.Audio;

/// <summary>An output that writes what it was asked to do, and can refuse restarts.</summary>
public sealed class RecordingOutput : IAudioOutput
{
    public List<string> Calls { get; } = [];

    public bool AcceptRestart { get; set; } = true;

    public void Play(AudioSource source) => Calls.Add($"play {source.Clip}");

    public void Stop(AudioSource source) => Calls.Add($"stop {source.Clip}");

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add($"once {clip} {volume}");

    public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume}");

    public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");

    /// <summary>
    /// The request is written down even when it is refused; AcceptRestart only decides the answer
    /// the audio system gets.
    /// </summary>
    public bool Restart(AudioConfiguration configuration)
    {
        Calls.Add($"restart {configuration.SpeakerMode}");
        return AcceptRestart;
    }
}
