namespace Merla.Game.Scenes.Benchmark;

/// <summary>The fixed graphics levels of one benchmark test.</summary>
public sealed record BenchmarkPreset(int QualityLevel, int ShadowLevel, int TextureLevel, int ShaderLevel);
