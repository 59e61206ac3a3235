using Merla.Platform.Maths;
namespace Merla.Platform.Physics;

/// <summary>A component with a shape in its object's local space (a mesh renderer); a fitted box collider takes these bounds.</summary>
public interface IHasLocalBounds
{
    Bounds LocalBounds { get; }
}
