using System.Numerics;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Everything that makes one battlefield: land, routes, waves, tower pads (x, z), the base (x, z) at
/// the end of the routes, the starting money, the camera, and how much scenery to scatter.
/// </summary>
public sealed record LevelDesign(
    string Name,
    TerrainDesign Terrain,
    RouteDesign[] Routes,
    WaveDesign[] Waves,
    Vector2[] TowerPoints,
    Vector2 Base,
    int Money,
    CameraDesign Camera,
    int Scenery);
