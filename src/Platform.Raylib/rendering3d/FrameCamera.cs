using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>A perspective camera in the engine's frame; FieldOfView is the vertical angle in degrees.</summary>
public struct FrameCamera
{
    public Vector3 Position;
    public Vector3 Target;
    public Vector3 Up;
    public float FieldOfView;
    public float Near;
    public float Far;
}
