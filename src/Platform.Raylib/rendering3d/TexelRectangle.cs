namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>A rectangle of a texture's texels, from its first row and column.</summary>
internal readonly record struct TexelRectangle(int X, int Y, int Width, int Height);
