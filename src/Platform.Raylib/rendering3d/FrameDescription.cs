using System.Numerics;
using Merla.Platform.Rendering;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// Everything <see cref="Renderer3D"/> draws in one frame. Keep one instance and refill it each
/// frame: <see cref="Items"/> and <see cref="Particles"/> keep their capacity. Directions and
/// positions are in the engine's left-handed frame; colours are linear RGB(A).
/// </summary>
public sealed class FrameDescription
{
    public FrameCamera Camera = new() { Position = new Vector3(0f, 5f, -10f), Up = Vector3.UnitY, FieldOfView = 60f, Near = 0.1f, Far = 500f };

    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
    public Vector3 SunColour = new(1f, 0.92f, 0.8f);
    /// <summary>Ambient light from above and from below; normals between them blend the two.</summary>
    public Vector3 AmbientSky = new(0.35f, 0.4f, 0.5f);
    public Vector3 AmbientGround = new(0.2f, 0.18f, 0.15f);

    public Vector3 SkyZenith = new(0.25f, 0.45f, 0.8f);
    public Vector3 SkyHorizon = new(0.75f, 0.82f, 0.9f);
    public Vector3 FogColour = new(0.75f, 0.82f, 0.9f);
    /// <summary>Squared-exponential fog density per world unit; 0 turns fog off.</summary>
    public float FogDensity;

    public ShadowMode Shadows = ShadowMode.Soft;
    /// <summary>Shadow map width and height in texels (256..8192).</summary>
    public int ShadowMapSize = 2048;
    /// <summary>Sphere the shadow map covers; everything outside it is unshadowed.</summary>
    public Vector3 ShadowCentre;
    public float ShadowRadius = 50f;
    /// <summary>Radius of the soft-shadow filter in shadow-map texels: wider is softer.</summary>
    public float ShadowSoftness = 1.8f;

    /// <summary>
    /// Longest edge in pixels a round shape may show around its outline: shapes small on screen are
    /// drawn with fewer segments (see <see cref="DetailLevel"/>); 0 always draws them as asked.
    /// </summary>
    public float DetailEdgePixels = 6f;

    public List<DrawItem> Items { get; } = [];
    public List<ParticleBatch> Particles { get; } = [];

    /// <summary>Adds everything this frame draws to <paramref name="hash"/>: two frames with the same fingerprint draw the same 3D view.</summary>
    public void AddTo(ref PictureHash hash)
    {
        hash.Add(Camera.Position);
        hash.Add(Camera.Target);
        hash.Add(Camera.Up);
        hash.Add(new Vector3(Camera.FieldOfView, Camera.Near, Camera.Far));
        hash.Add(SunDirection);
        hash.Add(SunColour);
        hash.Add(AmbientSky);
        hash.Add(AmbientGround);
        hash.Add(SkyZenith);
        hash.Add(SkyHorizon);
        hash.Add(FogColour);
        hash.Add(FogDensity);
        hash.Add((int)Shadows);
        hash.Add(ShadowMapSize);
        hash.Add(ShadowCentre);
        hash.Add(ShadowRadius);
        hash.Add(ShadowSoftness);
        hash.Add(DetailEdgePixels);
        hash.Add(Items.Count);
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items)) AddItem(ref hash, item);
        foreach (var batch in Particles)
        {
            hash.Add(batch.Count);
            foreach (var position in batch.Positions) hash.Add(position);
            foreach (float size in batch.Sizes) hash.Add(size);
            foreach (var colour in batch.Colours) hash.Add(colour);
        }
    }

    private static void AddItem(ref PictureHash hash, in DrawItem item)
    {
        hash.Add((int)item.Mesh.Shape);
        hash.Add(item.Mesh.Segments);
        hash.Add(item.Mesh.TerrainId);
        hash.Add(item.World);
        hash.Add((int)item.Shader);
        hash.Add(item.Colour);
        AddTexture(ref hash, item.Albedo);
        AddTexture(ref hash, item.NormalMap);
        hash.Add(item.NormalMapKeyword);
        hash.Add(item.Shininess);
        hash.Add(item.CastShadows);
        hash.Add(item.ReceiveShadows);
    }

    private static void AddTexture(ref PictureHash hash, TextureKey texture)
    {
        hash.Add((int)texture.Kind);
        hash.Add(texture.Seed);
        hash.Add((int)texture.Colour);
        hash.Add(texture.Level);
    }
}
