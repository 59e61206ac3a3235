namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The land of a level: its biome, extent in world units (centred on the origin), the height of its
/// hills, the noise seed, and how wide the level ground is kept around roads, pads and the base.
/// </summary>
public sealed record TerrainDesign(Biome Biome, float Width, float Depth, float HillHeight, int Seed, float FlatMargin = 7f)
{
    /// <summary>Distance between height samples.</summary>
    public const float CellSize = 2.5f;
}
