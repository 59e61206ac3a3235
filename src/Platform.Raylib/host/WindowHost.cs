using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Audio;
using Merla.Platform.Raylib.Device;
using Merla.Platform.Raylib.Input;
using Merla.Platform.Raylib.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// Runs an engine in a native, resizable window, driven by the real clock, until it quits or the
/// window closes. The first frame runs with no time passing; a frame that had to make graphics
/// resources is timed as the frame before it. Each frame: the target frame rate, the window size, input, the engine's frame
/// (which draws through <see cref="SceneRenderer"/>), sound loops, then the picture is shown.
/// There is no vertical sync, so frame rates are what the machine can do.
/// </summary>
public sealed class WindowHost(Engine engine, WindowOptions options)
{
    public const string Title = "Merla Benchmark";

    /// <summary>The renderer while <see cref="Run"/> is running (for frame figures); null otherwise.</summary>
    public SceneRenderer? Renderer { get; private set; }

    /// <summary>Called after each frame has run and been drawn, with the number of frames run so far.</summary>
    public Action<int>? FrameDone { get; set; }

    /// <summary>The refresh rate of the window's monitor in Hz, known once the window is open; 0 when the system does not tell.</summary>
    public int RefreshRate { get; private set; }

    /// <summary>
    /// Runs the frame loop; returns the number of frames run. The caller shuts the engine down. Throws
    /// <see cref="WindowUnavailableException"/>, before any drawing, when there is no display or no OpenGL 3.3.
    /// </summary>
    public int Run()
    {
        DisplayCheck.BeforeOpening(Environment.GetEnvironmentVariable);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window's own samples are fixed when it opens; they smooth the UI's shapes. The 3D view
        // gets the quality level's samples from an offscreen target instead (see SceneRenderer).
        RL.SetConfigFlags((options.Resizable ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.Msaa4xHint);
        RL.InitWindow(options.Width, options.Height, Title);
        DisplayCheck.AfterOpening();
        RL.SetExitKey(KeyboardKey.Null);
        RefreshRate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        engine.Rendering.Statistics.NoteRefreshRate(RefreshRate);
        RaylibAudioOutput? audio = null;
        try
        {
            using var renderer = new SceneRenderer();
            GraphicsFacts.Fill(engine.Device.Info, renderer.Graphics);
            audio = RaylibAudioOutput.TryOpen(engine.Audio.GetConfiguration(), engine.Log);
            if (audio is not null) engine.Audio.Output = audio;
            var input = new InputPoller(engine.Input);
            var share = new ShareSheetOverlay(engine.Device.Plugin as DesktopDevicePlugin, new ShareSheet(new RaylibClipboard(), engine.Device.Opener), renderer.Text, engine.Log);
            renderer.Overlay = share.Draw;
            engine.Renderer = renderer;
            Renderer = renderer;
            return Loop(renderer, input, share, audio);
        }
        finally
        {
            engine.Renderer = null;
            Renderer = null;
            if (audio is not null)
            {
                engine.Audio.Output = new SilentAudioOutput();
                audio.Dispose();
            }
            RL.CloseWindow();
        }
    }

    private int Loop(SceneRenderer renderer, InputPoller input, ShareSheetOverlay share, RaylibAudioOutput? audio)
    {
        int frames = 0;
        bool loaded = false;
        float steady = 1f / 60f;
        while (!RL.WindowShouldClose() && !engine.App.QuitRequested)
        {
            RL.SetTargetFPS(Math.Max(0, engine.Time.TargetFrameRate));
            engine.Rendering.SetScreenSize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
            share.TakeRequest();
            input.PassButtons = !share.IsOpen;
            input.Poll();
            RL.BeginDrawing();
            int resources = renderer.ResourceCount;
            engine.Rendering.Statistics.NoteDrawnSize(RL.GetRenderWidth(), RL.GetRenderHeight());
            engine.RunFrame(frames == 0 ? 0f : FrameTime(loaded, ref steady));
            loaded = renderer.ResourceCount != resources;
            frames++;
            audio?.Update(engine.Audio.Sources);
            bool last = options.MaxFrames is { } max && frames >= max;
            if (last && options.ScreenshotPath is { } path && !ScreenCapturer.Save(path))
                throw new IOException($"Screenshot {path} could not be written.");
            RL.EndDrawing();
            FrameDone?.Invoke(frames);
            if (last) break;
        }
        return frames;
    }

    // A frame that had to make textures, meshes or fonts is timed as the last ordinary frame, so the
    // making shows neither as a jump in game time nor as a slow frame to the frame-rate meter.
    private static float FrameTime(bool afterLoading, ref float steady)
    {
        if (afterLoading) return steady;
        steady = RL.GetFrameTime();
        return steady;
    }
}
