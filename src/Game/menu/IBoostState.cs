/// <summary>What the hub needs to know of the booster panel's component: whether a boost is running.</summary>
public interface IBoostState
{
    bool BoostingNow { get; }
}
