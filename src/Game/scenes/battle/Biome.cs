namespace Merla.Game.Scenes.Battle;

/// <summary>The kind of land a level is fought on: it picks the ground, the scenery and the light.</summary>
public enum Biome { Meadow, Desert, Alpine }
