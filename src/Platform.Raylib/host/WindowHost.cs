using Merla.Platform.Audio;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Raylib.Audio;
using Merla.Platform.Raylib.Device;
using Merla.Platform.Raylib.Input;
using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Raylib.Scene;
using Merla.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// Runs an engine in a native, resizable window, driven by the real clock, until it quits or the
/// window closes. The first frame runs with no time passing; every later frame gets the real time
/// the one before it took, however long (the engine's game time caps a long frame, real time never
/// changes). Each frame: the target frame rate, input, the window size, the engine's frame
/// (which draws through <see cref="SceneRenderer"/>), sound loops, then the picture is shown.
/// Vertical sync is the user's choice, held off while a scene measures frame times, so measured
/// frame rates are what the machine can do; elsewhere frames are paced to the display (see
/// <see cref="FramePacing"/>). The first window fits the screen unless a size is given.
/// </summary>
public sealed class WindowHost(Engine engine, WindowOptions options)
{
    public const string Title = "Merla Benchmark";

    /// <summary>The renderer while <see cref="Run"/> is running (for frame figures); null otherwise.</summary>
    public SceneRenderer? Renderer { get; private set; }

    /// <summary>Called after each frame has run and been drawn, with the number of frames run so far.</summary>
    public Action<int>? FrameDone { get; set; }

    /// <summary>Frames drawn by the last <see cref="Run"/>; frames that would have shown the picture already on screen are not drawn.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The refresh rate of the window's monitor in Hz, known once the window is open; 0 when the system does not tell.</summary>
    public int RefreshRate { get; private set; }

    /// <summary>
    /// Runs the frame loop; returns the number of frames run. The caller shuts the engine down. Throws
    /// <see cref="WindowUnavailableException"/>, before any drawing, when there is no display or no OpenGL 3.3.
    /// </summary>
    public int Run()
    {
        using (DisplayCheck.BeforeOpening(Environment.GetEnvironmentVariable)) OpenWindow();
        DisplayCheck.AfterOpening();
        if (options.Width is null || options.Height is null || ScreenBelowSmallestWindow()) FitToScreen();
        // Never smaller than the first window itself, so a size asked for on the command line stays as asked.
        if (options.Resizable) RL.SetWindowMinSize(Math.Min(WindowSize.SmallestWidth, RL.GetScreenWidth()), Math.Min(WindowSize.SmallestHeight, RL.GetScreenHeight()));
        RL.SetExitKey(KeyboardKey.Null);
        RefreshRate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        engine.Rendering.Statistics.NoteRefreshRate(RefreshRate);
        RaylibAudioOutput? audio = null;
        try
        {
            using var renderer = new SceneRenderer(engine.Rendering.Statistics, TextureStore.InDataFolder(engine.App.PersistentDataPath));
            GraphicsFacts.Fill(engine.Device.Info, renderer.Graphics);
            audio = RaylibAudioOutput.TryOpen(engine.Audio.GetConfiguration(), engine.Log);
            if (audio is not null) engine.Audio.Output = audio;
            using var input = new InputPoller(engine.Input);
            if (!input.TakesEveryEvent) engine.Log.Info("Input: the window library's events cannot be tapped here; a press and release between two frames may be lost.");
            var share = new ShareSheetOverlay(engine.Device.Plugin as DesktopDevicePlugin, new ShareSheet(new RaylibClipboard(), engine.Device.Opener), renderer.Text, engine.Log, engine.Rendering.Statistics);
            renderer.Overlay = share.Draw;
            engine.Renderer = renderer;
            Renderer = renderer;
            engine.Device.Memory.UnloadUnusedAssetsRequested += renderer.Preparer.RequestUnloadUnused;
            return Loop(input, share, audio, renderer);
        }
        finally
        {
            if (Renderer is { } drawn)
            {
                FramesDrawn = drawn.FramesDrawn;
                engine.Device.Memory.UnloadUnusedAssetsRequested -= drawn.Preparer.RequestUnloadUnused;
            }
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

    private void OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No samples in the window: the 3D view gets the quality level's samples from its own target (see SceneRenderer).
        RL.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
        RL.InitWindow(options.Width ?? RenderWorld.DefaultScreenWidth, options.Height ?? RenderWorld.DefaultScreenHeight, Title);
    }

    private int Loop(InputPoller input, ShareSheetOverlay share, RaylibAudioOutput? audio, SceneRenderer renderer)
    {
        int frames = 0;
        var clock = new FrameClock();
        bool focused = RL.IsWindowFocused();
        while (!RL.WindowShouldClose() && !engine.App.QuitRequested)
        {
            int target = FramePacing.TargetFrameRate(engine.Rendering.Display.FramesMeasured, engine.Time.TargetFrameRate, RefreshRate, options.Uncapped);
            RL.SetTargetFPS(target);
            input.PassButtons = !share.IsOpen;
            input.Poll();
            share.PointerReleased = input.PrimaryReleased;
            ApplyDisplay(engine.Rendering.Display, input.FullscreenKeyPressed);
            engine.Rendering.SetScreenSize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
            bool last = options.MaxFrames is { } max && frames + 1 >= max;
            // A window that gains or loses the focus may have been covered: its picture is drawn again.
            if (RL.IsWindowFocused() != focused)
            {
                focused = !focused;
                renderer.Invalidate();
            }
            renderer.DrawEveryFrame = options.Uncapped || share.IsOpen || (last && options.ScreenshotPath is not null);
            RL.BeginDrawing();
            engine.RunFrame(frames == 0 ? 0f : clock.LastFrameSeconds());
            // After the engine's frame, so the picture it may load is counted with this frame's time.
            share.TakeRequest();
            frames++;
            audio?.Update(engine.Audio.Sources);
            if (last && options.ScreenshotPath is { } path && !ScreenCapturer.Save(path))
                throw new IOException($"Screenshot {path} could not be written.");
            if (renderer.Drew) RL.EndDrawing();
            else FramePacing.Idle(clock.SecondsSinceFrameEnded(), target);
            clock.FrameEnded(renderer.Drew);
            FrameDone?.Invoke(frames);
            if (last) break;
        }
        return frames;
    }

    // The command line asks for no window below the smallest size, so on a screen smaller than that
    // any size asked for would not fit: the window takes the screen, as the first window does.
    private static bool ScreenBelowSmallestWindow()
    {
        int monitor = RL.GetCurrentMonitor();
        int screenWidth = RL.GetMonitorWidth(monitor), screenHeight = RL.GetMonitorHeight(monitor);
        return screenWidth >= 1 && screenHeight >= 1 && (screenWidth < WindowSize.SmallestWidth || screenHeight < WindowSize.SmallestHeight);
    }

    private static void FitToScreen()
    {
        int monitor = RL.GetCurrentMonitor();
        int screenWidth = RL.GetMonitorWidth(monitor), screenHeight = RL.GetMonitorHeight(monitor);
        if (screenWidth < 1 || screenHeight < 1) return; // the system does not tell: the default size stays
        var (width, height) = WindowSize.FitScreen(screenWidth, screenHeight);
        // Windows sizes the inside of a window: one as large as the screen would put its frame off the screen,
        // so a window that takes the whole screen is maximised to the screen's free area instead.
        if (OperatingSystem.IsWindows() && (width, height) == (screenWidth, screenHeight))
        {
            RL.MaximizeWindow();
            return;
        }
        RL.SetWindowSize(width, height);
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + (screenWidth - width) / 2, (int)origin.Y + (screenHeight - height) / 2);
    }

    // F11 and the stored choices: borderless fullscreen at the screen's own size (no mode change), and
    // vertical sync only where no frame times are measured.
    private static void ApplyDisplay(DisplaySettings display, bool toggle)
    {
        if (toggle) display.ToggleFullscreen();
        if (display.Fullscreen != RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        bool vsync = display.VSyncInForce;
        if (vsync == RL.IsWindowState(ConfigFlags.VSyncHint)) return;
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
