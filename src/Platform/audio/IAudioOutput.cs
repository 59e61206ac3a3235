namespace Merla.Platform.Audio;

/// <summary>The device that makes sources audible. The engine keeps every source's state itself; an output only mirrors it.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's clip from its current position.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Plays a clip once on the source, beside whatever it plays already.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>The source's own volume (0 to 1), before the master volume.</summary>
    void SetVolume(AudioSource source, float volume);

    void SetMasterVolume(float volume);

    /// <summary>Restarts the device with a configuration; false when it cannot run that way.</summary>
    bool Restart(AudioConfiguration configuration);
}
