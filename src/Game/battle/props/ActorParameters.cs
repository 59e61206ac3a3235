namespace Bulwark;

/// <summary>How much a destructible prop can take, and how hard hits push it.</summary>
public sealed class ActorParameters
{
    public float toughness;
    public float armor;
    public float damageFactor;
}
