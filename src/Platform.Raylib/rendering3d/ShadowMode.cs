namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>How receivers sample the sun's shadow map.</summary>
public enum ShadowMode
{
    Off,
    /// <summary>One depth comparison per pixel: crisp, stair-stepped edges.</summary>
    Hard,
    /// <summary>16-tap Poisson filtering: soft edges; four lookups where all four agree, sixteen in a penumbra.</summary>
    Soft,
}
