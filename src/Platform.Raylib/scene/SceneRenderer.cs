using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Device;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// Draws the engine's frame in the window: the 3D view from the main camera, then the UI canvases,
/// then answers pending screenshots, then the backend's own overlays. When the quality level asks
/// for anti-aliasing or a render scale below 1, the 3D view is drawn offscreen with that many
/// samples per pixel at that scale, resolved and stretched over the window; otherwise it is drawn
/// straight into the window with its multisampling switched off (the window's own samples serve
/// the UI only). A fixed render size draws the 3D view at that size, stretched over the window likewise. One instance per window; the host calls BeginDrawing and EndDrawing.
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
    private RenderTexture2D _offscreen;

    public SceneRenderer()
    {
        _multisampled = new MultisampleTarget(_gl);
        _renderer = new Renderer3D(LargestTexture, TextureLevels);
        _frames = new SceneFrameBuilder(_renderer.Meshes, LargestTexture, TextureLevels);
        _ui = new UiRenderer(FontSet.FromSystem());
    }

    public GraphicsInfo Graphics => _renderer.Graphics;

    public TextPainter Text => _ui.Text;

    /// <summary>Draw calls of the last 3D view (shadow casters, sky, meshes, particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn in the last 3D view.</summary>
    public int ItemsDrawn => _frames.Frame.Items.Count;

    /// <summary>
    /// Goes up whenever drawing had to make something first (textures, meshes, font faces). Such a
    /// frame takes far longer than the game's own work, so the host does not count it as game time.
    /// </summary>
    public int ResourceCount => _renderer.Textures.Count + _renderer.Meshes.Count + _ui.Fonts.LoadedFaces;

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

    public void Draw(Engine engine)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        var quality = engine.Rendering.Quality;
        if (_frames.Build(engine.Rendering)) DrawWorld(width, height, engine.Rendering.Display.FixedRenderSize, quality.Current.RenderScale, quality.AntiAliasing, engine.Rendering.Statistics);
        else
        {
            RL.ClearBackground(EmptyBackground);
            DrawCalls = 0;
        }
        _ui.Draw(engine.Ui, height);
        ScreenCapturer.CompletePending(engine.Rendering.Capture, engine.Log);
        Overlay?.Invoke();
    }

    /// <summary>Samples per pixel of the last 3D view (0 without multisampling).</summary>
    public int Samples { get; private set; }

    // A fixed render size replaces the window's as the size the render scale applies to.
    private void DrawWorld(int width, int height, (int Width, int Height)? renderSize, float renderScale, int antiAliasing, Merla.Platform.Rendering.RenderStatistics statistics)
    {
        var (w, h) = ScaledSize(renderSize?.Width ?? width, renderSize?.Height ?? height, renderScale);
        int samples = SamplesFor(antiAliasing, _multisampled.MaxSamples);
        if (samples > 0 && !_multisampled.Ensure(w, h, samples)) samples = 0;
        Samples = samples;
        statistics.NoteView(w, h, Math.Max(samples, 1));
        if (samples == 0 && w == width && h == height)
        {
            SetWindowMultisample(false);
            _renderer.Render(_frames.Frame);
            SetWindowMultisample(true);
        }
        else
        {
            EnsureOffscreen(w, h);
            if (samples > 0)
            {
                _renderer.Render(_frames.Frame, _multisampled.Target);
                _multisampled.ResolveInto(_offscreen);
            }
            else
            {
                _renderer.Render(_frames.Frame, _offscreen);
            }
            var source = new Rectangle(0, 0, w, -h);
            RL.DrawTexturePro(_offscreen.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        }
        DrawCalls = _renderer.DrawCalls;
    }

    private void EnsureOffscreen(int width, int height)
    {
        if (_offscreen.Id != 0 && _offscreen.Texture.Width == width && _offscreen.Texture.Height == height) return;
        if (_offscreen.Id != 0) RL.UnloadRenderTexture(_offscreen);
        _offscreen = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_offscreen.Texture, TextureFilter.Bilinear);
    }

    private void SetWindowMultisample(bool enabled)
    {
        Rlgl.DrawRenderBatchActive();
        _gl.SetEnabled(GlLibrary.Multisample, enabled);
    }

    public void Dispose()
    {
        if (_offscreen.Id != 0) RL.UnloadRenderTexture(_offscreen);
        _multisampled.Dispose();
        _ui.Dispose();
        _renderer.Dispose();
    }
}
