using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Per-frame lighting values already converted to the drawing frame; the soft-shadow filter radius is in shadow-map texture units.</summary>
internal readonly record struct FrameLighting(
    Vector3 TowardsSun, Vector3 ViewPosition, Matrix4x4 LightViewProjection, ShadowMode Shadows, float ShadowFilterRadius);
