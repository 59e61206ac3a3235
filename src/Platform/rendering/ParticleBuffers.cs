/*
 * Keeps particle state in parallel arrays, one index per particle; ParticleSystem packs the live
 * entries at the front.
 */
using System.Numerics;

namespace Merla.Platform.Rendering;

/// <summary>The fixed-size arrays of one particle system's live particles.</summary>
internal sealed class ParticleBuffers(int size)
{
    /// <summary>
    /// ParticlePool's key for reuse; pooled arrays come back with their old contents.
    /// </summary>
    public int Size { get; } = size;
    public Vector3[] Positions { get; } = new Vector3[size];
    public Vector3[] Velocities { get; } = new Vector3[size];
    public float[] Ages { get; } = new float[size];
    public float[] Lifetimes { get; } = new float[size];
    public float[] Sizes { get; } = new float[size];
    public Color[] Colors { get; } = new Color[size];
}
