namespace Merla.Platform.Audio;

/// <summary>An output that makes no sound (headless runs and tests); sources still play, loop and end on time.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }

    public void SetVolume(AudioSource source, float volume) { }

    public void SetMasterVolume(float volume) { }

    public bool Restart(AudioConfiguration configuration) => true;
}
