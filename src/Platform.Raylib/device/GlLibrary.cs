using System.Runtime.InteropServices;

namespace Merla.Platform.Raylib.Device;

/// <summary>
/// The few OpenGL entry points raylib does not wrap, read from the system GL library for the current
/// context. Missing functions are null and their callers fall back ("unknown", no extensions).
/// </summary>
internal sealed unsafe class GlLibrary
{
    public const uint MaxTextureSize = 0x0D33;
    public const uint NumExtensions = 0x821D;
    public const uint Extensions = 0x1F03;
    public const uint GpuMemoryTotalNvx = 0x9048;
    public const uint TextureFreeMemoryAti = 0x87FC;
    public const uint GlxRendererVideoMemoryMesa = 0x8187;
    public const uint MaxSamples = 0x8D57;
    public const uint Samples = 0x80A9;
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600;
    private const uint Texture2D = 0x0DE1, DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;
    private const uint TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, Linear = 0x2601;
    private const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    private static readonly string[] LibraryNames = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint, uint, byte*> _getStringi;
    private readonly delegate* unmanaged<uint, uint*, int> _queryRendererMesa;
    private readonly delegate* unmanaged<uint> _getError;
    private readonly delegate* unmanaged<void> _finish;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<byte*, nint> _getProcAddress;
    private readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private readonly delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private readonly delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _copyImageSubData;

    public GlLibrary()
    {
        nint library = Open();
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Export(library, "glGetIntegerv");
        _getStringi = (delegate* unmanaged<uint, uint, byte*>)Export(library, "glGetStringi");
        _queryRendererMesa = (delegate* unmanaged<uint, uint*, int>)Export(library, "glXQueryCurrentRendererIntegerMESA");
        _getError = (delegate* unmanaged<uint>)Export(library, "glGetError");
        _finish = (delegate* unmanaged<void>)Export(library, "glFinish");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Export(library, "glBindTexture");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Export(library, "glTexImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Export(library, "glTexParameteri");
        _getProcAddress = (delegate* unmanaged<byte*, nint>)(Export(library, "glXGetProcAddressARB") is var glx and not 0 ? glx : Export(library, "wglGetProcAddress"));
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Function(library, "glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Function(library, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Function(library, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Function(library, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Function(library, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Function(library, "glBlitFramebuffer");
        _genTextures = (delegate* unmanaged<int, uint*, void>)Function(library, "glGenTextures");
        _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Function(library, "glTexStorage2D");
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Function(library, "glTexSubImage2D");
        _copyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)Function(library, "glCopyImageSubData");
    }

    /// <summary>Textures can be given all their storage at once (OpenGL 4.2 or ARB_texture_storage).</summary>
    public bool HasTextureStorage => _genTextures != null && _bindTexture != null && _texStorage2D != null && _texSubImage2D != null;

    /// <summary>
    /// A square RGBA8 texture with room for <paramref name="levels"/> mipmaps made at once, each filled
    /// from <paramref name="chain"/> (the mipmaps one after another); 0 when the driver refuses it.
    /// </summary>
    public uint CreateTexture(byte* chain, int size, int levels)
    {
        uint texture;
        ClearErrors();
        _genTextures(1, &texture);
        _bindTexture(Texture2D, texture);
        _texStorage2D(Texture2D, levels, Rgba8, size, size);
        for (int level = 0, edge = size; level < levels; level++, edge = Math.Max(1, edge / 2))
        {
            _texSubImage2D(Texture2D, level, 0, 0, edge, edge, Rgba, UnsignedByte, chain);
            chain += edge * edge * 4;
        }
        _bindTexture(Texture2D, 0);
        return HasError() ? 0 : texture;
    }

    /// <summary>Multisampled framebuffers can be made and resolved.</summary>
    public bool HasMultisampleTargets =>
        _genFramebuffers != null && _deleteFramebuffers != null && _bindFramebuffer != null && _genRenderbuffers != null
        && _deleteRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null
        && _framebufferRenderbuffer != null && _checkFramebufferStatus != null && _blitFramebuffer != null;

    /// <summary>
    /// A framebuffer with multisampled colour and depth buffers and the samples per pixel the driver gave it
    /// (asked while it is bound: a driver may round the count asked for up); 0 when the driver refuses it.
    /// </summary>
    public (uint Framebuffer, uint Colour, uint Depth, int Samples) CreateMultisampleTarget(int width, int height, int samples)
    {
        uint framebuffer, colour, depth;
        _genFramebuffers(1, &framebuffer);
        _bindFramebuffer(Framebuffer, framebuffer);
        _genRenderbuffers(1, &colour);
        _bindRenderbuffer(Renderbuffer, colour);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(Renderbuffer, depth);
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        int drawn = complete ? GetInteger(Samples) ?? samples : 0;
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, 0);
        if (complete) return (framebuffer, colour, depth, drawn);
        DeleteMultisampleTarget(framebuffer, colour, depth);
        return default;
    }

    public void DeleteMultisampleTarget(uint framebuffer, uint colour, uint depth)
    {
        _deleteFramebuffers(1, &framebuffer);
        _deleteRenderbuffers(1, &colour);
        _deleteRenderbuffers(1, &depth);
    }

    /// <summary>Resolves the samples of one framebuffer into another of the same size (0 is the window's).</summary>
    public void Resolve(uint from, uint to, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Gives a square depth texture 16-bit storage; false (the texture as it was) when the driver
    /// refuses. Call before it is attached to a framebuffer.
    /// </summary>
    public bool UseSixteenBitDepth(uint texture, int size)
    {
        if (_bindTexture == null || _texImage2D == null) return false;
        ClearErrors();
        _bindTexture(Texture2D, texture);
        _texImage2D(Texture2D, 0, (int)DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        _bindTexture(Texture2D, 0);
        return !HasError();
    }

    /// <summary>Texels can be copied from one texture into another of the same format (OpenGL 4.3 or ARB_copy_image).</summary>
    public bool HasImageCopy => _copyImageSubData != null;

    /// <summary>Copies a rectangle of texels of one texture's first level to the same place in another of the same format.</summary>
    public void CopyTexels(uint from, uint to, int x, int y, int width, int height) =>
        _copyImageSubData(from, Texture2D, 0, x, y, 0, to, Texture2D, 0, x, y, 0, width, height, 1);

    /// <summary>
    /// Makes a depth texture answer lookups either with the comparison of the given depth against
    /// its own (1 where the given one is less or equal) of the four nearest texels, filtered linearly,
    /// or with the nearest texel's depth. False when the function is missing.
    /// </summary>
    public bool CompareDepthLookups(uint texture, bool compare)
    {
        if (_bindTexture == null || _texParameteri == null) return false;
        int filter = (int)(compare ? Linear : Nearest);
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, TextureCompareMode, compare ? (int)CompareRefToTexture : 0);
        _texParameteri(Texture2D, TextureCompareFunc, (int)LessOrEqual);
        _texParameteri(Texture2D, TextureMinFilter, filter);
        _texParameteri(Texture2D, TextureMagFilter, filter);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Waits until the GPU has carried out every command given so far (for measuring only).</summary>
    public void Finish()
    {
        if (_finish != null) _finish();
    }

    /// <summary>The integer, or null when the function or the value is not there.</summary>
    public int? GetInteger(uint name)
    {
        if (_getIntegerv == null) return null;
        ClearErrors();
        int* values = stackalloc int[4];
        values[0] = int.MinValue;
        _getIntegerv(name, values);
        return HasError() || values[0] == int.MinValue ? null : values[0];
    }

    public HashSet<string> ExtensionNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (_getStringi == null || GetInteger(NumExtensions) is not int count) return names;
        for (uint i = 0; i < count; i++)
            if (Marshal.PtrToStringUTF8((nint)_getStringi(Extensions, i)) is { } name) names.Add(name);
        return names;
    }

    /// <summary>Video memory in megabytes as Mesa's renderer query reports it.</summary>
    public int? MesaVideoMemory()
    {
        if (_queryRendererMesa == null) return null;
        uint value = 0;
        return _queryRendererMesa(GlxRendererVideoMemoryMesa, &value) != 0 && value > 0 ? (int)value : null;
    }

    private void ClearErrors()
    {
        if (_getError == null) return;
        for (int i = 0; i < 16 && _getError() != 0; i++) { }
    }

    private bool HasError() => _getError != null && _getError() != 0;

    private static nint Open()
    {
        foreach (string name in LibraryNames)
            if (NativeLibrary.TryLoad(name, out nint library)) return library;
        return 0;
    }

    // Core functions past OpenGL 1.1 are not exported everywhere (Windows); the context's loader finds them.
    private nint Function(nint library, string name)
    {
        nint function = Export(library, name);
        if (function != 0 || _getProcAddress == null) return function;
        nint text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return _getProcAddress((byte*)text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    private static nint Export(nint library, string name) =>
        library != 0 && NativeLibrary.TryGetExport(library, name, out nint function) ? function : 0;
}
