namespace Merla.Platform.Raylib.Rendering3D;

public enum ParticleBlend
{
    /// <summary>Over-blending by alpha, for smoke and dust.</summary>
    Alpha,
    /// <summary>Light adds up, for flames, explosions and muzzle flashes.</summary>
    Additive,
}
