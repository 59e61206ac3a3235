namespace Bulwark;

/// <summary>
/// What the battle HUD needs from the benchmark run of its scene: which of the three tests is playing.
/// Lets the HUD decide how soon a lost battle pauses without depending on the benchmark's own classes.
/// </summary>
public interface IBenchmarkSequence
{
    int testNo { get; }
}
