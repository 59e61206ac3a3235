namespace Merla.Bench;

/// <summary>The process's memory at the menu, and the textures and meshes the renderer still holds there.</summary>
internal sealed record SoakMenuSample(long ResidentBytes, long ManagedBytes, long ResidentAfterReleaseBytes, int Textures, int Meshes);
