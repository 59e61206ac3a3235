namespace Merla.Game.Scenes.Battle;

/// <summary>
/// The values one tower kind is built with: prices, and per level the size of its range indicator
/// (twice the engagement radius) and its damage (per shot, or per second for the flame).
/// </summary>
public sealed record TowerStats(string TowerName, int Cost, int UpgradeCost, int[] Range, int[] Damage, float BarrelRotationSpeed = 0f);
