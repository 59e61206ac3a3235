using Merla.Platform.Core;

namespace Merla.Game.Tests.Menu;

/// <summary>Stands in for the booster panel's component: only whether a boost is running.</summary>
public sealed class FakeBooster : Behaviour, IBoostState
{
    public bool boostingNow;

    public bool BoostingNow => boostingNow;
}
