using Merla.Platform.Core;

namespace Bulwark;

/// <summary>Where a turret's shots leave and the effect each shot makes.</summary>
public sealed class TurretFX
{
    public Transform? muzzle;
    public Template? shotFX;
}
