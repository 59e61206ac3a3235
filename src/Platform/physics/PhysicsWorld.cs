using Merla.Platform.Core;

namespace Merla.Platform.Physics;

/// <summary>Colliders, contacts and rigid bodies, advanced in fixed steps of game time.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>One fixed step: physics-step hooks have run; contacts are found here.</summary>
    internal void Step()
    {
        _ = _engine;
    }
}
