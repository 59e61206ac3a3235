namespace Merla.Platform.Core;

/// <summary>The engine's one seedable source of uniform random numbers.</summary>
public sealed class EngineRandom
{
    private Random _random;

    public EngineRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer drawn uniformly from [low, high); <paramref name="low"/> when the range is empty.</summary>
    public int Range(int low, int high) => high <= low ? low : _random.Next(low, high);

    /// <summary>A float drawn uniformly from [low, high].</summary>
    public float Range(float low, float high) => low + (float)_random.NextDouble() * (high - low);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
