using Merla.Platform.Core;

namespace Merla.Platform.Physics;

/// <summary>A shape that touches other colliders; a trigger reports contacts without pushing back.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
