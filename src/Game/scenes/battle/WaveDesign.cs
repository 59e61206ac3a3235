using Bulwark;

namespace Merla.Game.Scenes.Battle;

/// <summary>One wave: which enemy, on which route (index into the level's routes), and its numbers.</summary>
public sealed record WaveDesign(EnemyType Enemy, int Route, int Speed, int Amount, int Interval, int Health, int Damage, int Award);
