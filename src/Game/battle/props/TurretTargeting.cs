using Merla.Platform.Physics;

namespace Bulwark;

/// <summary>How a turret aims and which colliders it may fire at.</summary>
public sealed class TurretTargeting
{
    public float aimingSpeed;
    public float aimingDelay;
    public string[]? tagsToFire;
    public List<Collider> targets = [];
    public Collider? target;
}
