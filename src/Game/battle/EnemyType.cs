namespace Bulwark;

/// <summary>Kinds of enemy; planes fly and can only be engaged by rocket launchers.</summary>
public enum EnemyType
{
    Jeep = 0,
    Tank = 1,
    Plane = 2,
}
