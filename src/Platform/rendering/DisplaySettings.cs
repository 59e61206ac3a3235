namespace Merla.Platform.Rendering;

/// <summary>
/// How the window shows frames: fullscreen or windowed, vertical sync, and the size a scene that
/// measures frames draws its 3D view at whatever the window's size. The host applies changes at the next frame.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen { get; set; }

    /// <summary>The user's choice; a scene that measures frame times holds it off (see <see cref="FramesMeasured"/>).</summary>
    public bool VSync { get; set; }

    /// <summary>The size results compare at unless the user chooses another.</summary>
    public static readonly (int Width, int Height) DefaultRenderSize = (1280, 720);

    /// <summary>
    /// Pixel size the benchmark's 3D view is drawn at (before its preset's render scale), so runs on any
    /// two windows draw the same work; null draws it at the window's size.
    /// </summary>
    public (int Width, int Height)? FixedRenderSize { get; set; } = DefaultRenderSize;

    /// <summary>True while a scene measures real frame times: waiting for the display would measure the display.</summary>
    public bool FramesMeasured { get; set; }

    /// <summary>Whether the host waits for the display's refresh now.</summary>
    public bool VSyncInForce => VSync && !FramesMeasured;

    /// <summary>The size the 3D view is drawn at now: the fixed size while frames are measured; elsewhere (null) the window's.</summary>
    public (int Width, int Height)? RenderSizeInForce => FramesMeasured ? FixedRenderSize : null;

    /// <summary>Raised after <see cref="ToggleFullscreen"/> (the host's F11), so the choice can be stored.</summary>
    public event Action<bool>? FullscreenToggled;

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        FullscreenToggled?.Invoke(Fullscreen);
    }
}
