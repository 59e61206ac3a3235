namespace Merla.Game.Benchmark;

/// <summary>What a sampled frame did besides drawing.</summary>
[Flags]
public enum FrameFlags : byte
{
    None = 0,
    /// <summary>Longer than four times the running median.</summary>
    Stall = 1,
    /// <summary>The backend had to create a graphics resource in it.</summary>
    CreatedResource = 2,
}
