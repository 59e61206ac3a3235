namespace Merla.Platform.Rendering;

/// <summary>
/// How the window shows frames: fullscreen or windowed, vertical sync, and an optional fixed size the
/// 3D view is drawn at whatever the window's size. The host applies changes at the next frame.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen { get; set; }

    /// <summary>The user's choice; a scene that measures frame times holds it off (see <see cref="FramesMeasured"/>).</summary>
    public bool VSync { get; set; }

    /// <summary>Pixel size the 3D view is drawn at; null draws it at the window's size.</summary>
    public (int Width, int Height)? FixedRenderSize { get; set; }

    /// <summary>True while a scene measures real frame times: waiting for the display would measure the display.</summary>
    public bool FramesMeasured { get; set; }

    /// <summary>Whether the host waits for the display's refresh now.</summary>
    public bool VSyncInForce => VSync && !FramesMeasured;

    /// <summary>Raised after <see cref="ToggleFullscreen"/> (the host's F11), so the choice can be stored.</summary>
    public event Action<bool>? FullscreenToggled;

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        FullscreenToggled?.Invoke(Fullscreen);
    }
}
