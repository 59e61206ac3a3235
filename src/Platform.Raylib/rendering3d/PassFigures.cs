namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>What one pass of the last frame drew: items drawn and left out, triangles, draw calls and, when measured, its time.</summary>
public struct PassFigures
{
    public int Drawn;
    public int Culled;
    public long Triangles;
    public int DrawCalls;
    /// <summary>Milliseconds with the GPU's work finished, or NaN when the pass was not measured.</summary>
    public double Milliseconds;

    public static PassFigures Empty => new() { Milliseconds = double.NaN };
}
