/*
 * Walks the steps a window library needs for OpenGL and turns the first one that fails into a
 * reason string, or returns null when all succeed. Problem registers a temporary window class and
 * makes a small window that is never shown, then hands it to ContextProblem. That method sets a
 * pixel format and makes a plain context current, only to look up through GetProc the function
 * that can ask for a given version and core profile. Nested finally blocks undo the steps in
 * reverse order, so nothing made for the test is left when Problem returns.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// Asks Windows, before the window library does, whether a window can be made here and its graphics driver
/// can make an OpenGL 3.3 core context, the one the window asks for. The window library does not survive
/// either failing: it goes on to draw with no window or no context and the process dies.
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe class WglProbe
{
    /// <summary>
    /// OverlappedWindow carries no visible flag, and nothing here shows the window, so the test
    /// does not flash on the screen.
    /// </summary>
    private const uint OwnDeviceContext = 0x20, OverlappedWindow = 0x00CF0000;
    private const uint DrawToWindow = 0x4, SupportOpenGl = 0x20, DoubleBuffer = 0x1;
    private const int ContextMajorVersion = 0x2091, ContextMinorVersion = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    private const string ClassName = "MerlaOpenGlProbe";

    /// <summary>Why no window can be drawn in; null when it can.</summary>
    public static string? Problem(Version least)
    {
        nint instance = GetModuleHandleW(null);
        fixed (char* className = ClassName)
        {
            // Fields not named stay zero. Size tells Windows which layout it is given. Procedure
            // is the system's own DefWindowProcW, so no managed callback has to be kept alive
            // while messages arrive.
            var windowClass = new WindowClass
            {
                Size = (uint)sizeof(WindowClass),
                Style = OwnDeviceContext,
                Procedure = NativeLibrary.GetExport(NativeLibrary.Load("user32.dll"), "DefWindowProcW"),
                Instance = instance,
                ClassName = className,
            };
            if (RegisterClassExW(&windowClass) == 0) return "no window can be made here (its window class was refused)";
            try
            {
                nint window = CreateWindowExW(0, className, className, OverlappedWindow, 0, 0, 16, 16, 0, 0, instance, 0);
                if (window == 0) return "there is no display to open a window on";
                try
                {
                    return ContextProblem(window, least);
                }
                finally
                {
                    DestroyWindow(window);
                }
            }
            finally
            {
                // Runs after the window is destroyed, because a class with a live window cannot be
                // unregistered. Left registered, the name would make the next call's registration
                // fail.
                UnregisterClassW(className, instance);
            }
        }
    }

    /// <summary>
    /// Expects a live window that the caller destroys; returns null only when a context of the
    /// asked version was really created.
    /// </summary>
    private static string? ContextProblem(nint window, Version least)
    {
        nint dc = GetDC(window);
        try
        {
            var pixels = new PixelFormat { Size = (ushort)sizeof(PixelFormat), Version = 1, Flags = DrawToWindow | SupportOpenGl | DoubleBuffer, ColorBits = 24, DepthBits = 24 };
            // Picks the nearest format on offer, 0 on failure. It must be set before
            // wglCreateContext, which needs a device context that already has a pixel format.
            int format = ChoosePixelFormat(dc, &pixels);
            if (format == 0 || !SetPixelFormat(dc, format, &pixels)) return "the display offers no OpenGL pixel format";
            nint legacy = wglCreateContext(dc);
            if (legacy == 0) return "there is no OpenGL driver";
            try
            {
                // wglGetProcAddress finds driver functions only while a context is current on this
                // thread.
                if (!wglMakeCurrent(dc, legacy)) return "there is no OpenGL driver";
                var createContext = (delegate* unmanaged<nint, nint, int*, nint>)GetProc("wglCreateContextAttribsARB");
                if (createContext == null) return $"the graphics driver cannot make an OpenGL {least} core context";
                // Name and value pairs ended by a 0: for version 3.3 the list is 0x2091, 3,
                // 0x2092, 3, 0x9126, 1, 0.
                int* attributes = stackalloc int[] { ContextMajorVersion, least.Major, ContextMinorVersion, least.Minor, ContextProfileMask, CoreProfileBit, 0 };
                nint context = createContext(dc, 0, attributes);
                if (context == 0) return $"the graphics driver offers no OpenGL {least} core context";
                wglDeleteContext(context);
                return null;
            }
            finally
            {
                // The context is detached from the thread before it is deleted and before the
                // outer block releases its device context.
                wglMakeCurrent(0, 0);
                wglDeleteContext(legacy);
            }
        }
        finally
        {
            ReleaseDC(window, dc);
        }
    }

    /// <summary>
    /// Copies the name to unmanaged memory as a zero-ended ANSI string, the form wglGetProcAddress
    /// reads; the copy is needed only during the call. Returns 0 when the driver lacks the
    /// function.
    /// </summary>
    private static nint GetProc(string name)
    {
        nint text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return wglGetProcAddress((byte*)text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    /// <summary>
    /// Windows reads this by position, so field order and widths must stay as they are: 80 bytes in
    /// a 64-bit process.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowClass
    {
        public uint Size, Style;
        public nint Procedure;
        public int ClassExtra, WindowExtra;
        public nint Instance, Icon, Cursor, Background;
        public char* MenuName, ClassName;
        public nint SmallIcon;
    }

    /// <summary>
    /// Also read by position: 8 bytes of header fields, 20 single bytes and three masks make 40.
    /// PixelType left at 0 means RGBA.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        public ushort Size, Version;
        public uint Flags;
        public byte PixelType, ColorBits, RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift, AlphaBits, AlphaShift;
        public byte AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits, DepthBits, StencilBits, AuxBuffers, LayerType, Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern nint GetModuleHandleW(string? name);

    [DllImport("user32.dll")]
    private static extern ushort RegisterClassExW(WindowClass* windowClass);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool UnregisterClassW(char* className, nint instance);

    [DllImport("user32.dll")]
    private static extern nint CreateWindowExW(uint extendedStyle, char* className, char* title, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint parameter);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool DestroyWindow(nint window);

    [DllImport("user32.dll")]
    private static extern nint GetDC(nint window);

    [DllImport("user32.dll")]
    private static extern int ReleaseDC(nint window, nint dc);

    [DllImport("gdi32.dll")]
    private static extern int ChoosePixelFormat(nint dc, PixelFormat* format);

    [DllImport("gdi32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetPixelFormat(nint dc, int format, PixelFormat* descriptor);

    [DllImport("opengl32.dll")]
    private static extern nint wglCreateContext(nint dc);

    [DllImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool wglMakeCurrent(nint dc, nint context);

    [DllImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool wglDeleteContext(nint context);

    [DllImport("opengl32.dll")]
    private static extern nint wglGetProcAddress(byte* name);
}
