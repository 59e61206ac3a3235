using System.Diagnostics;
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Device;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Ui;
using Merla.Platform.Ui;
using PictureHash = Merla.Platform.Rendering.PictureHash;
using PassStatistics = Merla.Platform.Rendering.PassStatistics;
using RenderStatistics = Merla.Platform.Rendering.RenderStatistics;
using RenderWorld = Merla.Platform.Rendering.RenderWorld;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// Draws the engine's frame in the window: the 3D view from the main camera, then the UI canvases,
/// then answers pending screenshots, then the backend's own overlays. When the quality level asks
/// for anti-aliasing, the 3D view is drawn offscreen with that many samples per pixel and resolved
/// once into the window; a render scale below 1 or a fixed render size draws it at that size and
/// scales it into the window, keeping its shape (bars where the window's differs). The window itself has no samples. Each frame's pass figures go to
/// the engine's render statistics. One instance per window; the host calls BeginDrawing and EndDrawing.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    public const int LargestTexture = 1024;
    public const int TextureLevels = 4;

    private static readonly Color EmptyBackground = new(14, 17, 24, 255);

    private readonly Renderer3D _renderer;
    private readonly SceneFrameBuilder _frames;
    private readonly UiRenderer _ui;
    private readonly GlLibrary _gl = new();
    private readonly MultisampleTarget _multisampled;
    private readonly ScenePreparer _preparer;
    private readonly RenderStatistics _statistics;
    private readonly UiLook _uiLook = new();
    private RenderTexture2D _offscreen;
    private ulong? _shown;

    /// <summary>
    /// Counts every texture, mesh, font face and render target it creates in <paramref name="statistics"/>;
    /// keeps the textures it generates in <paramref name="textureStore"/>, if any, for later runs.
    /// </summary>
    public SceneRenderer(RenderStatistics statistics, TextureStore? textureStore = null)
    {
        _statistics = statistics;
        _multisampled = new MultisampleTarget(_gl);
        _renderer = new Renderer3D(_gl, statistics, LargestTexture, TextureLevels, textureStore);
        _frames = new SceneFrameBuilder(_renderer.Meshes, LargestTexture, TextureLevels);
        _ui = new UiRenderer(FontSet.FromSystem(statistics));
        _preparer = new ScenePreparer(_frames, _renderer.Meshes, _renderer.Textures, _ui.Fonts);
    }

    /// <summary>What each scene load makes ready before the scene is drawn, and what it lets go of.</summary>
    public ScenePreparer Preparer => _preparer;

    /// <summary>Textures and meshes on the GPU now.</summary>
    public (int Textures, int Meshes) Held => (_renderer.Textures.Count, _renderer.Meshes.Count);

    public GraphicsInfo Graphics => _renderer.Graphics;

    public TextPainter Text => _ui.Text;

    /// <summary>Draw calls of the last 3D view (shadow casters, sky, meshes, particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn in the last 3D view.</summary>
    public int ItemsDrawn => _frames.Frame.Items.Count;

    /// <summary>Drawn after the UI and the screenshots, each frame (the share sheet).</summary>
    public Action? Overlay { get; set; }

    /// <summary>Pixel size the 3D view is drawn at for a window and a render scale (at least 1 × 1).</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float renderScale)
    {
        float scale = Math.Clamp(renderScale, 0.1f, 1f);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>The samples actually used for a requested count: the driver's limit applies, and 1 means none.</summary>
    public static int SamplesFor(int requested, int max) => requested <= 1 || max <= 1 ? 0 : Math.Min(requested, max);

    /// <summary>
    /// For bench/ only: waits for the GPU after each pass so that the passes' times in the render
    /// statistics are real. The waiting slows every frame, so ordinary runs leave it off.
    /// </summary>
    public bool MeasurePasses
    {
        get => _renderer.WaitForGpu is not null;
        set => _renderer.WaitForGpu = value ? WaitForGpu : null;
    }

    /// <summary>For bench/ only: false draws every shadow caster every frame instead of keeping those that stand still.</summary>
    public bool KeepStillCasters
    {
        get => _renderer.KeepStillCasters;
        set => _renderer.KeepStillCasters = value;
    }

    /// <summary>When the last frame's drawing ended (after the UI, with <see cref="MeasurePasses"/> finished on the GPU), in <see cref="Stopwatch"/> ticks.</summary>
    public long DrawEndedAt { get; private set; }

    /// <summary>
    /// Draws every frame, whether or not it would show anything new (a scene that measures frame times
    /// always does). Otherwise a frame that would draw the picture already shown is left undrawn
    /// (<see cref="Drew"/> false), and the host shows nothing new.
    /// </summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Whether the last <see cref="Draw"/> drew the frame; false when it would have drawn the picture already shown.</summary>
    public bool Drew { get; private set; }

    /// <summary>Frames drawn so far, out of the frames run.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The next frame is drawn whatever it shows (the window's contents may have been lost).</summary>
    public void Invalidate() => _shown = null;

    public void Draw(Engine engine)
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        var quality = engine.Rendering.Quality;
        bool prepared = _preparer.BeforeDraw(engine);
        bool hasView = _frames.Build(engine.Rendering);
        bool always = DrawEveryFrame || prepared || engine.Rendering.Display.FramesMeasured || engine.Rendering.Capture.Pending.Count > 0;
        ulong look = always ? 0 : Look(engine, width, height, hasView);
        Drew = always || look != _shown;
        if (!Drew) return;
        _shown = always ? null : look;
        FramesDrawn++;
        var statistics = engine.Rendering.Statistics;
        double resolve = double.NaN;
        if (hasView)
        {
            resolve = DrawWorld(width, height, engine.Rendering, quality.Current.RenderScale, quality.AntiAliasing, statistics);
            var main = _renderer.MainPass;
            main.Culled += _frames.Culled;
            statistics.NotePasses(_renderer.ShadowPass, main, resolve, double.NaN);
        }
        else
        {
            RL.ClearBackground(EmptyBackground);
            DrawCalls = 0;
            statistics.NotePasses(PassStatistics.Empty, PassStatistics.Empty, double.NaN, double.NaN);
        }
        statistics.NoteDrawnSize(width, height, engine.Rendering.Display.RenderSizeInForce);
        long uiStarted = Stopwatch.GetTimestamp();
        _ui.Draw(engine.Ui, RL.GetScreenHeight());
        if (MeasurePasses)
        {
            WaitForGpu();
            statistics.NotePasses(statistics.ShadowPass, statistics.MainPass, resolve, Stopwatch.GetElapsedTime(uiStarted).TotalMilliseconds);
        }
        DrawEndedAt = Stopwatch.GetTimestamp();
        _preparer.AfterDraw(engine);
        ScreenCapturer.CompletePending(engine.Rendering.Capture, engine.Log);
        Overlay?.Invoke();
    }

    // What the frame would show: the window and render sizes, the quality's samples and scale, the 3D
    // view's description and the interface. The same fingerprint as the frame on screen means the same picture.
    private ulong Look(Engine engine, int width, int height, bool hasView)
    {
        var world = engine.Rendering;
        var hash = new PictureHash();
        hash.Add(width);
        hash.Add(height);
        hash.Add(RL.GetScreenHeight());
        hash.Add(world.Quality.AntiAliasing);
        hash.Add(world.Quality.Current.RenderScale);
        hash.Add(world.Display.RenderSizeInForce?.Width ?? 0);
        hash.Add(world.Display.RenderSizeInForce?.Height ?? 0);
        hash.Add(world.ViewRect.X);
        hash.Add(world.ViewRect.Y);
        hash.Add(world.ViewRect.Width);
        hash.Add(world.ViewRect.Height);
        hash.Add(hasView);
        if (hasView) _frames.Frame.AddTo(ref hash);
        _uiLook.AddTo(ref hash, engine.Ui);
        return hash.Value;
    }

    /// <summary>Samples per pixel of the last 3D view (0 without multisampling).</summary>
    public int Samples { get; private set; }

    // The 3D view goes straight into the window when it needs neither samples nor scaling. With
    // samples at full size it is drawn into the multisampled target and resolved straight into the
    // window's buffer; scaled, it is drawn (and resolved) into a texture scaled into the window with
    // its shape kept: the bars are cleared, since the window's buffer holds an older frame there.
    // The window has no samples of its own, so the UI drawn afterwards costs one sample per pixel.
    // A fixed render size replaces the window's as the size the render scale applies to; the view
    // goes where the render world says it is, the rectangle its cameras project into. Returns the
    // milliseconds of the resolve when measuring, else NaN.
    private double DrawWorld(int width, int height, RenderWorld world, float renderScale, int antiAliasing, RenderStatistics statistics)
    {
        var renderSize = world.Display.RenderSizeInForce;
        var (w, h) = ScaledSize(renderSize?.Width ?? width, renderSize?.Height ?? height, renderScale);
        int samples = SamplesFor(antiAliasing, _multisampled.MaxSamples);
        if (samples > 0 && !_multisampled.Ensure(w, h, samples, _statistics)) samples = 0;
        Samples = samples;
        // The record states what was drawn: the count the driver gave the framebuffer, not the one asked for.
        statistics.NoteView(w, h, samples > 0 ? Math.Max(_multisampled.DrawnSamples, 1) : 1, antiAliasing);
        DrawCalls = 0;
        bool scaled = w != width || h != height;
        if (samples == 0 && !scaled)
        {
            _renderer.Render(_frames.Frame);
            DrawCalls = _renderer.DrawCalls;
            return double.NaN;
        }
        if (samples > 0) _renderer.Render(_frames.Frame, _multisampled.Target);
        else _renderer.Render(_frames.Frame, EnsureOffscreen(w, h));
        DrawCalls = _renderer.DrawCalls;
        long started = Stopwatch.GetTimestamp();
        if (samples > 0 && !scaled) _multisampled.ResolveIntoWindow();
        else
        {
            if (samples > 0) _multisampled.ResolveInto(EnsureOffscreen(w, h));
            var (topLeft, shown) = ScreenSpace.ToWindow(world.ViewRect, world.ScreenSize.Y);
            RL.ClearBackground(Color.Black);
            RL.DrawTexturePro(_offscreen.Texture, new Rectangle(0, 0, w, -h), new Rectangle(topLeft, shown), Vector2.Zero, 0f, Color.White);
        }
        if (!MeasurePasses) return double.NaN;
        WaitForGpu();
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void WaitForGpu()
    {
        Rlgl.DrawRenderBatchActive();
        _gl.Finish();
    }

    private RenderTexture2D EnsureOffscreen(int width, int height)
    {
        if (_offscreen.Id != 0 && _offscreen.Texture.Width == width && _offscreen.Texture.Height == height) return _offscreen;
        if (_offscreen.Id != 0) RL.UnloadRenderTexture(_offscreen);
        _offscreen = RL.LoadRenderTexture(width, height);
        _statistics.NoteResourceCreated();
        RL.SetTextureFilter(_offscreen.Texture, TextureFilter.Bilinear);
        return _offscreen;
    }

    public void Dispose()
    {
        if (_offscreen.Id != 0) RL.UnloadRenderTexture(_offscreen);
        _multisampled.Dispose();
        _ui.Dispose();
        _renderer.Dispose();
    }
}
