namespace Bulwark;

/// <summary>
/// What the battle HUD needs from the benchmark run of its scene: which of the three tests is playing,
/// and whether it has taken over the end of the battle. Lets the HUD decide how soon (and whether) a
/// lost battle pauses without depending on the benchmark's own classes.
/// </summary>
public interface IBenchmarkSequence
{
    int testNo { get; }

    /// <summary>The end of the battle has been handled: the sequence now sets the speed for its countdown or report.</summary>
    bool Ended { get; }
}
