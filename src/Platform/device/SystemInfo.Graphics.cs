namespace Merla.Platform.Device;

/// <summary>The graphics device, as the drawing backend reports it once its window is open.</summary>
public sealed partial class SystemInfo
{
    public string GraphicsDeviceName { get; set; } = Unknown;
    public string GraphicsDeviceVendor { get; set; } = Unknown;

    /// <summary>Graphics interface name and version, e.g. "OpenGL 3.3".</summary>
    public string GraphicsDeviceVersion { get; set; } = Unknown;

    public int GraphicsDeviceId { get; set; }
    public int GraphicsDeviceVendorId { get; set; }

    /// <summary>Shading language level, e.g. 33 for GLSL 3.30.</summary>
    public int GraphicsShaderLevel { get; set; }

    /// <summary>Graphics memory in megabytes; -1 when the driver does not tell.</summary>
    public int GraphicsMemorySize { get; set; } = -1;

    public int MaxTextureSize { get; set; }

    public GraphicsCapabilities Capabilities { get; set; } = new();
}
