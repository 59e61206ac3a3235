namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// What making textures has cost so far: recipes generated and recipes read from the store, the
/// seconds the drawing thread waited for their pixels and the seconds it spent uploading them.
/// </summary>
public readonly record struct TextureWork(int Generated, int Read, double PixelSeconds, double UploadSeconds)
{
    public static TextureWork operator -(TextureWork after, TextureWork before) =>
        new(after.Generated - before.Generated, after.Read - before.Read, after.PixelSeconds - before.PixelSeconds, after.UploadSeconds - before.UploadSeconds);
}
