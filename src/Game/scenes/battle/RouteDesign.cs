using System.Numerics;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// A route enemies follow, through control points given as (x, z). Ground routes run on the level
/// ground; an air route flies at <see cref="Altitude"/> above it. The last point should be the base.
/// </summary>
public sealed record RouteDesign(string Name, Vector2[] Points, float Altitude = 0f)
{
    public bool IsAirRoute => Altitude > 0f;
}
