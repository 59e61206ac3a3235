/*
 * Pairs a sample array with its rate, from which playback takes the clip's length in seconds.
 */
namespace Merla.Platform.Audio;

/// <summary>A mono sound: samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Length divides by the rate; empty samples pass and give length 0.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip \"{name}\" needs a sample rate above 0.");
        Name = name;
        // Kept without copying, so later writes to the array alter the clip.
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
