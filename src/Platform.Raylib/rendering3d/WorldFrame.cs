// The engine layer works in a left-handed frame (+X right, +Y up, +Z forward); raylib and OpenGL are
// right-handed with the same X and Y. Everything crossing into the GPU is converted here, once, by
// mirroring Z: a point (x, y, z) becomes (x, y, -z). A world matrix W becomes S * W * S (S = mirror),
// which keeps its determinant, so triangle winding and culling are unchanged.
using System.Numerics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Conversions from the engine's left-handed frame to the right-handed drawing frame.</summary>
public static class WorldFrame
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToDrawing(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>
    /// Converts an engine world matrix (System.Numerics, row vectors) to the matrix raylib expects
    /// (column vectors, translation in the last column).
    /// </summary>
    public static Matrix4x4 ToDrawing(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);
}
