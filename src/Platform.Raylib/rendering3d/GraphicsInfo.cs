using System.Runtime.InteropServices;
using Raylib_cs;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>Facts about the OpenGL context for the device panels, read once after the window opens.</summary>
public sealed record GraphicsInfo(string Vendor, string Renderer, string Version, string ShadingLanguageVersion, GlVersion RlglVersion)
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersionString = 0x1F02, GlShadingLanguageVersion = 0x8B8C;

    private static readonly string[] LibraryNames = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>Reads the strings with glGetString from the system GL library; needs a current context.</summary>
    public static unsafe GraphicsInfo Query()
    {
        var getString = (delegate* unmanaged<uint, byte*>)FindGetString();
        string Read(uint name) => getString == null ? "unknown" : Marshal.PtrToStringUTF8((nint)getString(name)) ?? "unknown";
        return new GraphicsInfo(Read(GlVendor), Read(GlRenderer), Read(GlVersionString), Read(GlShadingLanguageVersion), Rlgl.GetVersion());
    }

    private static nint FindGetString()
    {
        foreach (string name in LibraryNames)
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glGetString", out nint function))
                return function;
        return 0;
    }
}
