namespace Merla.Platform.Rendering;

/// <summary>What one drawing pass of the last frame did: items drawn and left out, triangles, draw calls and, when measured, its time.</summary>
public struct PassStatistics
{
    public int Drawn;
    public int Culled;
    /// <summary>Items whose drawing was kept from an earlier frame instead of drawn again (the shadow map's still casters).</summary>
    public int Kept;
    public long Triangles;
    public int DrawCalls;
    /// <summary>Milliseconds with the GPU's work finished, or NaN when the pass was not measured.</summary>
    public double Milliseconds;

    public static PassStatistics Empty => new() { Milliseconds = double.NaN };
}
