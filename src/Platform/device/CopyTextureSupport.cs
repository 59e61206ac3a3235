namespace Merla.Platform.Device;

/// <summary>The kinds of texture copy the graphics device can do.</summary>
[Flags]
public enum CopyTextureSupport
{
    None = 0,
    Basic = 1,
    Copy3D = 2,
    DifferentTypes = 4,
    TextureToRT = 8,
    RTToTexture = 16,
}
