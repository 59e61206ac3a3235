using Merla.Platform.Core;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>Runs an engine in a native window, driven by the real clock, until it quits or the window closes.</summary>
public sealed class WindowHost(Engine engine, WindowOptions options)
{
    public const string Title = "Merla Benchmark";

    /// <summary>The refresh rate of the window's monitor in Hz, known once the window is open; 0 when the system does not tell.</summary>
    public int RefreshRate { get; private set; }

    /// <summary>Runs the frame loop; returns the number of frames run. The caller shuts the engine down.</summary>
    public int Run()
    {
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.Msaa4xHint);
        RaylibApi.InitWindow(options.Width, options.Height, Title);
        RefreshRate = RaylibApi.GetMonitorRefreshRate(RaylibApi.GetCurrentMonitor());
        var renderer = new SceneNameRenderer();
        engine.Renderer = renderer;
        int frames = 0;
        try
        {
            while (!RaylibApi.WindowShouldClose() && !engine.App.QuitRequested)
            {
                ApplyTargetFrameRate();
                renderer.BeginFrame();
                engine.RunFrame(frames == 0 ? 0f : RaylibApi.GetFrameTime());
                frames++;
                options.AfterFrame?.Invoke();
                bool last = options.MaxFrames is { } max && frames >= max;
                if (last && options.ScreenshotPath is { } path) SaveScreenshot(path);
                renderer.EndFrame();
                if (last) break;
            }
        }
        finally
        {
            engine.Renderer = null;
            RaylibApi.CloseWindow();
        }
        return frames;
    }

    private void ApplyTargetFrameRate() => RaylibApi.SetTargetFPS(Math.Max(0, engine.Time.TargetFrameRate));

    private static void SaveScreenshot(string path)
    {
        // Flush what is batched, so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = RaylibApi.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!RaylibApi.ExportImage(image, path)) throw new IOException($"Screenshot {path} could not be written.");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
