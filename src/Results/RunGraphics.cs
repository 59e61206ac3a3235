namespace Merla.Contracts;

/// <summary>The graphics device as the driver names it.</summary>
public sealed record RunGraphics(string Renderer, string Vendor, string Version);
