namespace Merla.Game.Scenes.Battle;

/// <summary>Smooth value noise from a seed: the same seed and point always give the same value in [0, 1].</summary>
public readonly struct TerrainNoise(int seed)
{
    /// <summary>Four octaves of value noise at <paramref name="x"/>, <paramref name="z"/> (in noise cells).</summary>
    public float Fractal(float x, float z)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        for (int octave = 0; octave < 4; octave++)
        {
            sum += Value(x, z, octave) * weight;
            total += weight;
            x *= 2f;
            z *= 2f;
            weight *= 0.5f;
        }
        return sum / total;
    }

    private float Value(float x, float z, int octave)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = Smooth(x - x0), fz = Smooth(z - z0);
        float a = Hash(x0, z0, octave), b = Hash(x0 + 1, z0, octave);
        float c = Hash(x0, z0 + 1, octave), d = Hash(x0 + 1, z0 + 1, octave);
        return (a + (b - a) * fx) * (1f - fz) + (c + (d - c) * fx) * fz;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private float Hash(int x, int z, int octave)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 982451653 + octave * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
