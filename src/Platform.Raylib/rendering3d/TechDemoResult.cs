namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>What a run of <see cref="TechDemo"/> measured.</summary>
public sealed record TechDemoResult(double FramesPerSecond, int DrawCalls, long RenderBytesAllocatedPerFrame, GraphicsInfo Graphics, string ShadingLanguage, string ScreenshotPath);
