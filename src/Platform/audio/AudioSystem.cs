namespace Merla.Platform.Audio;

/// <summary>Sound sources, the master volume and the audio output with its configuration.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private float _masterVolume = 1f;
    private IAudioOutput _output = new SilentAudioOutput();
    private AudioConfiguration _configuration = AudioConfiguration.Default;

    /// <summary>Global volume from 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _output.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Live sources in the order they were added.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The device; silent until a backend plugs its own in.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? throw new ArgumentNullException(nameof(value));
            _output.SetMasterVolume(_masterVolume);
        }
    }

    public AudioConfiguration GetConfiguration() => _configuration;

    /// <summary>
    /// Restarts the output with <paramref name="configuration"/>. Every source stops, as the device is
    /// rebuilt. False (and nothing changed) when the configuration is unusable or the device refuses it.
    /// </summary>
    public bool Reset(AudioConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (configuration.Problem() is not null || !_output.Restart(configuration)) return false;
        _configuration = configuration;
        foreach (var source in _sources) source.Halt();
        _output.SetMasterVolume(_masterVolume);
        return true;
    }

    /// <summary>Moves every playing source on by real seconds.</summary>
    internal void Advance(float unscaledSeconds)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledSeconds);
    }

    internal void Register(AudioSource source)
    {
        if (source.Registered) return;
        source.Registered = true;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        if (!source.Registered) return;
        source.Registered = false;
        _sources.Remove(source);
    }
}
