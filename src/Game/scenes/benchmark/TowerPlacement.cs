using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Scenes.Benchmark;

/// <summary>A tower standing on a pad from the start: its kind, the pad's index and its upgrade level (0 to 2).</summary>
public sealed record TowerPlacement(TowerType Type, int Point, int Level);
