/*
 * Checks the synthesised clips by their samples: range, loudness, repeatability, decay and refused
 * arguments. Make() maps a kind name to one of the four generators, so a single theory covers them
 * all.
 */
using Merla.Platform.Audio;

namespace Merla.Platform.Tests.Audio;

public class ClipSynthTests
{
    private readonly ClipSynth _synth = new(8000);

    public static TheoryData<string> Kinds => ["tone", "noise", "hum", "click"];

    /// <summary>
    /// The tone takes no seed. The last arm handles "click", and would also catch any kind added to
    /// Kinds without an arm here.
    /// </summary>
    private AudioClip Make(string kind, int seed) => kind switch
    {
        "tone" => _synth.Tone(kind, 440f, 0.25f, 880f),
        "noise" => _synth.NoiseBurst(kind, seed, 0.25f, 8f),
        "hum" => _synth.EngineHum(kind, seed, 60f, 0.25f),
        _ => _synth.Click(kind, seed),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ClipsAreAudibleInRangeAndRepeatableBySeed(string kind)
    {
        var clip = Make(kind, 5);

        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(clip.Samples.Length / 8000f, clip.Length);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.05f);
        // The second clip comes from the same synthesiser, so no random state may carry over from
        // one call to the next.
        Assert.Equal(clip.Samples, Make(kind, 5).Samples);
    }

    [Fact]
    public void SeedsChangeNoiseAndBurstsDecay()
    {
        var a = _synth.NoiseBurst("a", 1, 0.5f, 10f).Samples;
        var b = _synth.NoiseBurst("b", 2, 0.5f, 10f).Samples;

        Assert.NotEqual(a, b);
        // At 8000 samples a second, 400 samples are 0.05 seconds. The peak of the last stretch
        // must be below a twentieth of the first one's.
        float head = a.Take(400).Max(MathF.Abs), tail = a.TakeLast(400).Max(MathF.Abs);
        Assert.True(tail < head * 0.05f);
    }

    [Fact]
    public void BadLengthsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _synth.Tone("t", 440f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipSynth(0));
    }
}
