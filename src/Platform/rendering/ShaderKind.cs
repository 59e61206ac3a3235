namespace Merla.Platform.Rendering;

/// <summary>The four real shaders the backend provides.</summary>
public enum ShaderKind { Standard, Diffuse, BumpedDiffuse, BumpedSpecular }
