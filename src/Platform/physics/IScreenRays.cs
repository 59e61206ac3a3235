using System.Numerics;

namespace Merla.Platform.Physics;

/// <summary>Turns a screen position into a ray into the scene (the main camera does this).</summary>
public interface IScreenRays
{
    /// <summary>False when there is no view to cast from.</summary>
    bool TryScreenPointToRay(Vector2 screenPosition, out Ray ray);
}
