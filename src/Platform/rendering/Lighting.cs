using System.Numerics;

namespace Merla.Platform.Rendering;

/// <summary>The scene's sun, ambient light, fog and sky.</summary>
public sealed class Lighting
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>Direction the sunlight travels (unit vector).</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : throw new ArgumentException("The sun needs a direction.", nameof(value));
    }

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);

    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);

    /// <summary>Exponential fog density per world unit; 0 turns fog off.</summary>
    public float FogDensity { get; set; }

    public Color SkyTopColor { get; set; } = new(0.25f, 0.45f, 0.8f);

    public Color SkyHorizonColor { get; set; } = new(0.7f, 0.8f, 0.9f);
}
