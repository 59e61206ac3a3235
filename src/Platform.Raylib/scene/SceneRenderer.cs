using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Device;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// Draws the engine's frame in the window: the 3D view from the main camera (at the quality level's
/// render scale, through an offscreen target when it is below 1, with multisampling switched by the
/// level's anti-aliasing), then the UI canvases, then answers pending screenshots, then the
/// backend's own overlays. One instance per window; the host calls BeginDrawing and EndDrawing.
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
    private RenderTexture2D _scaled;
    private bool _multisample = true;

    public SceneRenderer()
    {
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

    /// <summary>Drawn after the UI and the screenshots, each frame (the share sheet).</summary>
    public Action? Overlay { get; set; }

    /// <summary>Pixel size the 3D view is drawn at for a window and a render scale (at least 1 × 1).</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float renderScale)
    {
        float scale = Math.Clamp(renderScale, 0.1f, 1f);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    public void Draw(Engine engine)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        var quality = engine.Rendering.Quality;
        SetMultisample(quality.AntiAliasing > 0);
        if (_frames.Build(engine.Rendering)) DrawWorld(width, height, quality.Current.RenderScale);
        else
        {
            RL.ClearBackground(EmptyBackground);
            DrawCalls = 0;
        }
        _ui.Draw(engine.Ui, height);
        ScreenCapturer.CompletePending(engine.Rendering.Capture, engine.Log);
        Overlay?.Invoke();
    }

    private void DrawWorld(int width, int height, float renderScale)
    {
        var (w, h) = ScaledSize(width, height, renderScale);
        if (w == width && h == height)
        {
            _renderer.Render(_frames.Frame);
        }
        else
        {
            EnsureTarget(w, h);
            _renderer.Render(_frames.Frame, _scaled);
            var source = new Rectangle(0, 0, w, -h);
            RL.DrawTexturePro(_scaled.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        }
        DrawCalls = _renderer.DrawCalls;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_scaled.Id != 0 && _scaled.Texture.Width == width && _scaled.Texture.Height == height) return;
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        _scaled = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
    }

    // The window's buffers are multisampled from creation when the starting quality asks for it;
    // levels without anti-aliasing switch the sampling off, so they do not pay for it.
    private void SetMultisample(bool enabled)
    {
        if (enabled == _multisample) return;
        Rlgl.DrawRenderBatchActive();
        _gl.SetEnabled(GlLibrary.Multisample, enabled);
        _multisample = enabled;
    }

    public void Dispose()
    {
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        _ui.Dispose();
        _renderer.Dispose();
    }
}
