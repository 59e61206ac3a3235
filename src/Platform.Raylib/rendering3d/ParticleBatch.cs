using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Camera-facing sprites of one kind, drawn together. Fill it each frame with <see cref="Add"/>
/// after <see cref="Clear"/>; the arrays are kept, so a steady particle count allocates nothing.
/// Positions are in the engine's frame; sizes are full widths in world units; colours linear RGBA.
/// </summary>
public sealed class ParticleBatch
{
    private Vector3[] _positions;
    private float[] _sizes;
    private Vector4[] _colours;

    public ParticleBatch(ParticleBlend blend, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Blend = blend;
        _positions = new Vector3[capacity];
        _sizes = new float[capacity];
        _colours = new Vector4[capacity];
    }

    public ParticleBlend Blend { get; }
    public int Count { get; private set; }
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count);
    public ReadOnlySpan<float> Sizes => _sizes.AsSpan(0, Count);
    public ReadOnlySpan<Vector4> Colours => _colours.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Vector3 position, float size, Vector4 colour)
    {
        if (Count == _positions.Length) Grow();
        _positions[Count] = position;
        _sizes[Count] = size;
        _colours[Count] = colour;
        Count++;
    }

    private void Grow()
    {
        int capacity = Math.Max(16, _positions.Length * 2);
        Array.Resize(ref _positions, capacity);
        Array.Resize(ref _sizes, capacity);
        Array.Resize(ref _colours, capacity);
    }
}
