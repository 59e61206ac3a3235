namespace Merla.Platform.Audio;

/// <summary>Sound sources, the master volume and the audio output.</summary>
public sealed class AudioSystem
{
    private float _masterVolume = 1f;

    /// <summary>Global volume from 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }
}
