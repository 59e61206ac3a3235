namespace Merla.Platform.Rendering;

/// <summary>
/// The subtractive generator behind a seeded <see cref="System.Random"/>, giving the same sequence of
/// doubles for the same seed, but one that can be seeded again, so that a pooled particle system's
/// effect looks as it did when each system had a fresh generator.
/// </summary>
internal sealed class SubtractiveRandom
{
    private const int Magic = 161803398;

    private readonly int[] _state = new int[56];
    private int _next;
    private int _nextPrime;

    public SubtractiveRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var state = _state;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Magic - subtraction;
        state[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            state[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = state[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                state[i] -= state[1 + n];
                if (state[i] < 0) state[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextPrime = 21;
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble()
    {
        if (++_next >= 56) _next = 1;
        if (++_nextPrime >= 56) _nextPrime = 1;
        int value = _state[_next] - _state[_nextPrime];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _state[_next] = value;
        return value * (1.0 / int.MaxValue);
    }
}
