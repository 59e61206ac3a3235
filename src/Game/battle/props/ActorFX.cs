using Merla.Platform.Core;

namespace Bulwark;

/// <summary>Effects of a destructible prop: one per survived hit, one when it breaks.</summary>
public sealed class ActorFX
{
    public Template? damageFX;
    public Template? deactivateFX;
}
