namespace Merla.Platform.Rendering;

/// <summary>Which shadows are drawn: none, hard edges only, or hard and soft.</summary>
public enum ShadowQuality { Disable, HardOnly, All }
