using System.Runtime.InteropServices;

namespace Merla.Platform.Raylib.Device;

/// <summary>
/// The few OpenGL entry points raylib does not wrap, read from the system GL library for the current
/// context. Missing functions are null and their callers fall back ("unknown", no extensions).
/// </summary>
internal sealed unsafe class GlLibrary
{
    public const uint Multisample = 0x809D;
    public const uint MaxTextureSize = 0x0D33;
    public const uint NumExtensions = 0x821D;
    public const uint Extensions = 0x1F03;
    public const uint GpuMemoryTotalNvx = 0x9048;
    public const uint TextureFreeMemoryAti = 0x87FC;
    public const uint GlxRendererVideoMemoryMesa = 0x8187;

    private static readonly string[] LibraryNames = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<uint, uint, byte*> _getStringi;
    private readonly delegate* unmanaged<uint, uint*, int> _queryRendererMesa;
    private readonly delegate* unmanaged<uint> _getError;

    public GlLibrary()
    {
        nint library = Open();
        _enable = (delegate* unmanaged<uint, void>)Export(library, "glEnable");
        _disable = (delegate* unmanaged<uint, void>)Export(library, "glDisable");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Export(library, "glGetIntegerv");
        _getStringi = (delegate* unmanaged<uint, uint, byte*>)Export(library, "glGetStringi");
        _queryRendererMesa = (delegate* unmanaged<uint, uint*, int>)Export(library, "glXQueryCurrentRendererIntegerMESA");
        _getError = (delegate* unmanaged<uint>)Export(library, "glGetError");
    }

    public void SetEnabled(uint capability, bool enabled)
    {
        if (enabled && _enable != null) _enable(capability);
        else if (!enabled && _disable != null) _disable(capability);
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

    private static nint Export(nint library, string name) =>
        library != 0 && NativeLibrary.TryGetExport(library, name, out nint function) ? function : 0;
}
