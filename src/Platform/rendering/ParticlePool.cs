namespace Merla.Platform.Rendering;

/// <summary>
/// Arrays and generators of destroyed particle systems, handed on to new ones, so that effects cloned
/// again and again (explosions, muzzle flashes) allocate nothing once a battle has warmed up.
/// </summary>
internal sealed class ParticlePool
{
    private readonly Dictionary<int, Stack<ParticleBuffers>> _buffers = [];
    private readonly Stack<SubtractiveRandom> _randoms = new();

    public ParticleBuffers TakeBuffers(int size) =>
        _buffers.TryGetValue(size, out var spare) && spare.Count > 0 ? spare.Pop() : new ParticleBuffers(size);

    public void Return(ParticleBuffers buffers)
    {
        if (!_buffers.TryGetValue(buffers.Size, out var spare)) _buffers[buffers.Size] = spare = new Stack<ParticleBuffers>();
        spare.Push(buffers);
    }

    public SubtractiveRandom TakeRandom(int seed)
    {
        if (_randoms.Count == 0) return new SubtractiveRandom(seed);
        var random = _randoms.Pop();
        random.Reseed(seed);
        return random;
    }

    public void Return(SubtractiveRandom random) => _randoms.Push(random);
}
