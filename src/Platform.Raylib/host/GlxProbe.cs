using System.Runtime.InteropServices;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// Asks the X server, before the window library does, whether it can be reached and can make an OpenGL
/// 3.3 core context, the one the window asks for. The window library does not survive either failing:
/// it goes on to draw with no context and the process dies. A display that passes is handed back
/// still connected (see <see cref="XConnection"/>).
/// </summary>
internal static unsafe class GlxProbe
{
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    private const int ContextMajorVersion = 0x2091, ContextMinorVersion = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;

    /// <summary>
    /// Why no window can be drawn in on the display <paramref name="displayName"/>; null when it can,
    /// and then <paramref name="connection"/> is the open connection the check used, for the caller to close.
    /// </summary>
    public static string? Problem(string displayName, Version least, out XConnection? connection)
    {
        connection = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return "the X11 client library (libX11.so.6) is not installed";
        var openDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint name = Marshal.StringToCoTaskMemUTF8(displayName);
        nint display;
        try
        {
            display = openDisplay((byte*)name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (display == 0) return $"the display {displayName} cannot be opened";
        XConnection? opened = new(display, closeDisplay);
        try
        {
            string? problem = NativeLibrary.TryLoad("libGL.so.1", out nint gl)
                ? WithXErrorsIgnored(x11, display, () => ContextProblem(x11, gl, display, least))
                : "no OpenGL library (libGL.so.1) is installed";
            if (problem is null) (connection, opened) = (opened, null);
            return problem;
        }
        finally
        {
            opened?.Dispose();
        }
    }

    private static string? ContextProblem(nint x11, nint gl, nint display, Version least)
    {
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)Export(gl, "glXDestroyContext");
        var getProcAddress = (delegate* unmanaged<byte*, nint>)Export(gl, "glXGetProcAddressARB");
        if (chooseConfig == null || destroyContext == null || getProcAddress == null) return "the OpenGL library has no GLX";
        var createContext = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GetProc(getProcAddress, "glXCreateContextAttribsARB");
        if (createContext == null) return $"the graphics driver cannot make an OpenGL {least} core context";

        int* configAttributes = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, 0 };
        int count = 0;
        nint* configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
        if (configs == null || count == 0) return "the display offers no OpenGL frame buffer";
        try
        {
            int* contextAttributes = stackalloc int[] { ContextMajorVersion, least.Major, ContextMinorVersion, least.Minor, ContextProfileMask, CoreProfileBit, 0 };
            nint context = createContext(display, configs[0], 0, 1, contextAttributes);
            if (context == 0) return $"the graphics driver offers no OpenGL {least} core context";
            destroyContext(display, context);
            return null;
        }
        finally
        {
            free(configs);
        }
    }

    // A refused context (or a server without GLX) answers with an X error, whose default handler ends the process.
    private static T WithXErrorsIgnored<T>(nint x11, nint display, Func<T> call)
    {
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var previous = setErrorHandler(&IgnoreXError);
        try
        {
            var result = call();
            sync(display, 0);
            return result;
        }
        finally
        {
            setErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint errorEvent) => 0;

    private static nint GetProc(delegate* unmanaged<byte*, nint> getProcAddress, string name)
    {
        nint text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return getProcAddress((byte*)text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out nint function) ? function : 0;
}
