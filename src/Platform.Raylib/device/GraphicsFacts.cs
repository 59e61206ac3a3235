using System.Globalization;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Raylib.Device;

/// <summary>
/// What the live OpenGL context tells about the graphics device, written into the engine's system
/// information once the window is open: names, versions, memory where the driver reports it, the
/// largest texture and the capability answers (from the context's version and extensions).
/// </summary>
public static class GraphicsFacts
{
    public static void Fill(SystemInfo info, GraphicsInfo graphics)
    {
        var gl = new GlLibrary();
        var extensions = gl.ExtensionNames();
        Version version = ParseVersion(graphics.Version);
        info.GraphicsDeviceName = graphics.Renderer;
        info.GraphicsDeviceVendor = graphics.Vendor;
        info.GraphicsDeviceVersion = $"OpenGL {graphics.Version}";
        var (vendorId, deviceId) = PciIds("/sys/class/drm");
        info.GraphicsDeviceVendorId = vendorId ?? VendorId(graphics.Vendor);
        info.GraphicsDeviceId = deviceId ?? 0;
        info.GraphicsShaderLevel = ShaderLevel(graphics.ShadingLanguageVersion);
        info.GraphicsMemorySize = MemoryMegabytes(gl, extensions) ?? -1;
        info.MaxTextureSize = gl.GetInteger(GlLibrary.MaxTextureSize) ?? 0;
        info.Capabilities = Capabilities(version, extensions, gl.GetInteger(GlLibrary.MaxSamples) ?? 0);
    }

    /// <summary>"4.5 (Core Profile) Mesa 23.0" → 4.5; unreadable → 0.0.</summary>
    public static Version ParseVersion(string text)
    {
        int end = 0;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.')) end++;
        string[] parts = text[..end].Split('.', StringSplitOptions.RemoveEmptyEntries);
        int major = parts.Length > 0 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int a) ? a : 0;
        int minor = parts.Length > 1 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int b) ? b : 0;
        return new Version(major, minor);
    }

    /// <summary>The shading language version as one number: "4.50" → 45, "3.30" → 33.</summary>
    public static int ShaderLevel(string glslVersion)
    {
        Version version = ParseVersion(glslVersion);
        int minor = version.Minor >= 10 ? version.Minor / 10 : version.Minor;
        return version.Major * 10 + minor;
    }

    /// <summary>The PCI vendor and device numbers of the first display card Linux lists; null where unknown.</summary>
    public static (int? Vendor, int? Device) PciIds(string drmFolder)
    {
        if (!Directory.Exists(drmFolder)) return (null, null);
        foreach (string card in Directory.GetDirectories(drmFolder, "card*").Order(StringComparer.Ordinal))
        {
            int? vendor = ReadHex(Path.Combine(card, "device", "vendor"));
            if (vendor is not null) return (vendor, ReadHex(Path.Combine(card, "device", "device")));
        }
        return (null, null);
    }

    /// <summary>"0x10de" → 0x10DE; anything else → null.</summary>
    public static int? ParseHex(string text)
    {
        string digits = text.Trim();
        if (digits.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) digits = digits[2..];
        return int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    private static int? ReadHex(string path)
    {
        try
        {
            return File.Exists(path) ? ParseHex(File.ReadAllText(path)) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The PCI vendor number of the well-known makers named in the vendor string; 0 otherwise.</summary>
    public static int VendorId(string vendor)
    {
        string v = vendor.ToUpperInvariant();
        return v.Contains("NVIDIA") ? 0x10DE
            : v.Contains("AMD") || v.Contains("ATI") ? 0x1002
            : v.Contains("INTEL") ? 0x8086
            : v.Contains("APPLE") ? 0x106B
            : 0;
    }

    /// <summary>The answers for a context's version, its extensions and its most samples per pixel (GL_MAX_SAMPLES, 0 unknown).</summary>
    public static GraphicsCapabilities Capabilities(Version gl, IReadOnlySet<string> extensions, int maxSamples = 0)
    {
        bool Has(int major, int minor, string extension) => gl >= new Version(major, minor) || extensions.Contains(extension);
        bool copyImage = Has(4, 3, "GL_ARB_copy_image");
        return new GraphicsCapabilities
        {
            CopyTextureSupport = copyImage
                ? CopyTextureSupport.Basic | CopyTextureSupport.Copy3D | CopyTextureSupport.DifferentTypes | CopyTextureSupport.TextureToRT | CopyTextureSupport.RTToTexture
                : CopyTextureSupport.Basic,
            GraphicsMultiThreaded = false,
            Supports2DArrayTextures = Has(3, 0, "GL_EXT_texture_array"),
            Supports32bitsIndexBuffer = true,
            // A layer of a 3D texture is attached with glFramebufferTextureLayer: OpenGL 3.0, the ARB
            // framebuffer object, or the texture-array extension's own entry point.
            Supports3DRenderTextures = Has(3, 0, "GL_ARB_framebuffer_object") || extensions.Contains("GL_EXT_texture_array"),
            Supports3DTextures = true,
            SupportsAsyncCompute = false,
            SupportsAsyncGPUReadback = Has(3, 2, "GL_ARB_sync"),
            SupportsComputeShaders = Has(4, 3, "GL_ARB_compute_shader"),
            SupportsCubemapArrayTextures = Has(4, 0, "GL_ARB_texture_cube_map_array"),
            SupportsGraphicsFence = Has(3, 2, "GL_ARB_sync"),
            SupportsHardwareQuadTopology = false,
            SupportsInstancing = Has(3, 1, "GL_ARB_draw_instanced"),
            SupportsMipStreaming = false,
            SupportsMotionVectors = false,
            SupportsMultisampleAutoResolve = false,
            SupportsMultisampledTextures = Has(3, 2, "GL_ARB_texture_multisample") ? Math.Max(1, maxSamples) : 0,
            SupportsRawShadowDepthSampling = true,
            SupportsRenderTextures = Has(3, 0, "GL_EXT_framebuffer_object"),
            SupportsSeparatedRenderTargetsBlend = Has(4, 0, "GL_ARB_draw_buffers_blend"),
            SupportsSetConstantBuffer = Has(3, 1, "GL_ARB_uniform_buffer_object"),
            SupportsShadows = true,
            SupportsSparseTextures = extensions.Contains("GL_ARB_sparse_texture"),
            SupportsTextureWrapMirrorOnce = Has(4, 4, "GL_ARB_texture_mirror_clamp_to_edge") || extensions.Contains("GL_EXT_texture_mirror_clamp") ? 1 : 0,
            SupportsDefaultHdrRenderTextures = Has(3, 0, "GL_ARB_texture_float"),
            UsesReversedZBuffer = false,
            SupportsVertexPrograms = true,
        };
    }

    private static int? MemoryMegabytes(GlLibrary gl, IReadOnlySet<string> extensions)
    {
        if (extensions.Contains("GL_NVX_gpu_memory_info") && gl.GetInteger(GlLibrary.GpuMemoryTotalNvx) is int kilobytes and > 0)
            return kilobytes / 1024;
        if (extensions.Contains("GL_ATI_meminfo") && gl.GetInteger(GlLibrary.TextureFreeMemoryAti) is int free and > 0)
            return free / 1024;
        return gl.MesaVideoMemory();
    }
}
