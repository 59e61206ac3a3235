namespace Merla.Platform.Audio;

/// <summary>Makes sound clips in code, so the game ships no sound files. The same seed gives the same clip.</summary>
public sealed class ClipSynth(int sampleRate = 22050)
{
    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be above 0.");

    /// <summary>A sine tone with a short fade in and out, gliding linearly from <paramref name="frequency"/> to <paramref name="endFrequency"/>.</summary>
    public AudioClip Tone(string name, float frequency, float seconds, float endFrequency = -1f, float volume = 0.5f)
    {
        if (endFrequency < 0f) endFrequency = frequency;
        var samples = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)samples.Length;
            phase += 2 * Math.PI * (frequency + (endFrequency - frequency) * t) / SampleRate;
            samples[i] = (float)Math.Sin(phase) * volume * Fade(i, samples.Length);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>White noise that dies away exponentially (shots, explosions); <paramref name="decay"/> is per second.</summary>
    public AudioClip NoiseBurst(string name, int seed, float seconds, float decay, float volume = 0.8f)
    {
        var random = new Random(seed);
        var samples = Buffer(seconds);
        float smoothed = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            // A light low-pass keeps long bursts from hissing.
            smoothed += ((float)random.NextDouble() * 2f - 1f - smoothed) * 0.5f;
            samples[i] = smoothed * volume * MathF.Exp(-decay * i / SampleRate);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A looping engine drone: a low fundamental with harmonics and a slow, seeded wobble.</summary>
    public AudioClip EngineHum(string name, int seed, float baseFrequency, float seconds, float volume = 0.4f)
    {
        var random = new Random(seed);
        float wobbleRate = 2f + (float)random.NextDouble() * 4f;
        var samples = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)SampleRate;
            double frequency = baseFrequency * (1 + 0.03 * Math.Sin(2 * Math.PI * wobbleRate * time));
            phase += 2 * Math.PI * frequency / SampleRate;
            float noise = ((float)random.NextDouble() * 2f - 1f) * 0.08f;
            samples[i] = ((float)(Math.Sin(phase) * 0.6 + Math.Sin(2 * phase) * 0.3 + Math.Sin(3 * phase) * 0.1) + noise) * volume;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A short tick for buttons: a fast-decaying high tone with a touch of noise.</summary>
    public AudioClip Click(string name, int seed, float volume = 0.6f)
    {
        var random = new Random(seed);
        var samples = Buffer(0.03f);
        float frequency = 1800f + (float)random.NextDouble() * 800f;
        for (int i = 0; i < samples.Length; i++)
        {
            float time = i / (float)SampleRate;
            float body = MathF.Sin(2f * MathF.PI * frequency * time) * 0.7f + ((float)random.NextDouble() * 2f - 1f) * 0.3f;
            samples[i] = body * volume * MathF.Exp(-150f * time);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private float[] Buffer(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A clip must last a finite time above 0.");
        return new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    /// <summary>5 ms ramps at both ends, so that clips start and stop without a pop.</summary>
    private float Fade(int index, int count)
    {
        int ramp = Math.Max(1, SampleRate / 200);
        return Math.Min(1f, Math.Min(index, count - 1 - index) / (float)ramp);
    }
}
