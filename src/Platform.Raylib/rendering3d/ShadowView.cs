using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>The sun's camera and the map's size: what the still map's depths depend on besides the casters.</summary>
internal readonly record struct ShadowView(Vector3 Position, Vector3 Target, Vector3 Up, float Width, float Far, int Size);
