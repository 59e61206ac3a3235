namespace Merla.Platform.Rendering;

/// <summary>
/// What the backend reports of its drawing, for the meter, the run record and bench/: the resources it
/// had to create, the size it really drew at and the samples of the 3D view. Headless runs leave it at zero.
/// Written and read on the main thread.
/// </summary>
public sealed class RenderStatistics
{
    /// <summary>Textures, meshes, fonts, shaders and render targets created since the engine started.</summary>
    public long ResourcesCreated { get; private set; }

    /// <summary>The window's framebuffer as drawn, in pixels; 0 when nothing is drawn.</summary>
    public int DrawnWidth { get; private set; }

    public int DrawnHeight { get; private set; }

    /// <summary>The 3D view's size before the render scale: the fixed render size in force, else the window's; 0 when nothing is drawn.</summary>
    public int RenderWidth { get; private set; }

    public int RenderHeight { get; private set; }

    /// <summary>The 3D view's target after the render scale, in pixels; 0 when nothing is drawn.</summary>
    public int ViewWidth { get; private set; }

    public int ViewHeight { get; private set; }

    /// <summary>Samples per pixel of the 3D view's target as the driver made it, queried from its framebuffer (1 without multisampling).</summary>
    public int Samples { get; private set; }

    /// <summary>Samples per pixel the quality level asked the backend for (1 without multisampling).</summary>
    public int RequestedSamples { get; private set; }

    /// <summary>The refresh rate of the window's display in Hz; 0 when nothing is drawn or the system does not tell.</summary>
    public int RefreshRate { get; private set; }

    /// <summary>True once a backend has reported a drawn frame.</summary>
    public bool IsDrawing => DrawnWidth > 0;

    /// <summary>The last frame's shadow pass: casters drawn into the map and casters left out.</summary>
    public PassStatistics ShadowPass { get; private set; } = PassStatistics.Empty;

    /// <summary>The last frame's 3D view: items drawn and items left out (out of view or beyond the draw distance).</summary>
    public PassStatistics MainPass { get; private set; } = PassStatistics.Empty;

    /// <summary>Milliseconds of the last frame's resolve of the 3D view into the window, or NaN when not measured.</summary>
    public double ResolveMilliseconds { get; private set; } = double.NaN;

    /// <summary>Milliseconds of the last frame's UI drawing, or NaN when not measured.</summary>
    public double UiMilliseconds { get; private set; } = double.NaN;

    public void NoteResourceCreated() => ResourcesCreated++;

    public void NoteDrawnSize(int width, int height, (int Width, int Height)? renderSize = null)
    {
        DrawnWidth = width;
        DrawnHeight = height;
        (RenderWidth, RenderHeight) = renderSize ?? (width, height);
    }

    public void NoteRefreshRate(int hertz) => RefreshRate = Math.Max(0, hertz);

    public void NoteView(int width, int height, int samples, int requestedSamples)
    {
        ViewWidth = width;
        ViewHeight = height;
        Samples = samples;
        RequestedSamples = Math.Max(requestedSamples, 1);
    }

    public void NotePasses(in PassStatistics shadow, in PassStatistics main, double resolveMilliseconds, double uiMilliseconds)
    {
        ShadowPass = shadow;
        MainPass = main;
        ResolveMilliseconds = resolveMilliseconds;
        UiMilliseconds = uiMilliseconds;
    }
}
