using System.Numerics;
using Merla.Platform.Core;

namespace Bulwark;

/// <summary>Spins its object one full turn per second of game time about a local axis.</summary>
public sealed class RotateAround : Behaviour
{
    public Vector3 axis = Vector3.UnitY;

    protected override void Update() => Transform.Rotate(axis, 360f * Time.DeltaTime, Space.Self);
}
