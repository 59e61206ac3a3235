namespace Bulwark;

/// <summary>Whether a turret may fire, how hard and how often, and how far it reaches.</summary>
public sealed class TurretParameters
{
    public bool active;
    public bool canFire;
    public float power;
    public float ShootingDelay;
    public float radius;
}
