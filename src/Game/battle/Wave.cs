using Merla.Platform.Core;
using Merla.Platform.Paths;

namespace Bulwark;

/// <summary>
/// One wave of a level: which enemy comes, from where, along which path, how many, how often and how
/// strong. Everything but <see cref="Spawned"/> is scene data; the level controller counts releases.
/// </summary>
public sealed class Wave
{
    public Transform SpawnPoint = null!;
    public SplinePath path = null!;
    public Template EnemyTemplate = null!;
    public SceneObject? ArrowPoint;
    public int Speed;
    public int Amount;
    public int Interval;
    public int Health;
    public int Damage;
    public int Award;
    public int Spawned;
}
