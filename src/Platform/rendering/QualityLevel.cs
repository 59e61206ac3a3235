namespace Merla.Platform.Rendering;

/// <summary>One named quality level: what the backend draws at it.</summary>
/// <param name="RenderScale">Fraction of the window's resolution the 3D view is drawn at.</param>
/// <param name="AntiAliasing">Samples per pixel: 0 (off), 2, 4 or 8.</param>
/// <param name="ShadowMapSize">Edge of the square shadow map in pixels.</param>
/// <param name="Shadows">Shadow mode the level starts with.</param>
/// <param name="ShadowDistance">World units from the camera within which shadows are drawn.</param>
/// <param name="ParticleBudget">Fraction of each particle system's capacity that may live.</param>
/// <param name="DrawDistance">Far limit in world units for drawing objects.</param>
/// <param name="TextureLimit">Texture levels to skip: 0 full resolution, 1 half, 2 quarter.</param>
/// <param name="ShadowSoftness">Radius of the soft-shadow filter in shadow-map texels, used while all shadows are drawn.</param>
/// <param name="DetailEdgePixels">
/// Longest edge in pixels a round shape may show around its outline before it is drawn with more
/// segments: shapes small on screen use fewer. Lower keeps more detail (and costs more).
/// </param>
public sealed record QualityLevel(
    string Name,
    float RenderScale,
    int AntiAliasing,
    int ShadowMapSize,
    ShadowQuality Shadows,
    float ShadowDistance,
    float ParticleBudget,
    float DrawDistance,
    int TextureLimit,
    float ShadowSoftness = 1f,
    float DetailEdgePixels = 6f);
