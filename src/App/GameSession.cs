using System.Diagnostics;
using Merla.CommandLines;
using Merla.Game.Leaderboards;
using Merla.Game.Scenes;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Device.Windows;
using Merla.Platform.Raylib.Host;
using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>Composes the engine, the game's scenes and a host, and runs them.</summary>
internal sealed class GameSession
{
    public const string LogFileName = "merla.log";

    /// <summary>
    /// Upper limit on how long `Finish` holds up the exit for submissions still running.
    /// </summary>
    private static readonly TimeSpan SubmissionWait = TimeSpan.FromSeconds(10);

    private readonly AppOptions _options;
    private readonly TextWriter _output;

    public GameSession(AppOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
        // May throw `UsageException` for a malformed leaderboard address, so a session should be
        // constructed where that is handled.
        Engine = CreateEngine(options);
    }

    public Engine Engine { get; }

    public static Engine CreateEngine(AppOptions options)
    {
        var engine = new Engine(new EngineOptions
        {
            DataPath = options.DataPath,
            Logging = CreateLogging(options),
            Ads = AdsDeployment.Options,
            // The facts come from the sources of the system the program runs on, never from whichever files happen to be readable.
            DeviceSystem = OperatingSystem.IsWindows() ? WindowsDeviceSystem.Create() : null,
        });
        engine.Leaderboard = new LeaderboardConnection(CreateLeaderboard(options, engine.Log));
        SceneCatalog.RegisterAll(engine);
        return engine;
    }

    /// <summary>The console and the data folder's merla.log, at the level the command line chose.</summary>
    private static ILoggerFactory CreateLogging(AppOptions options) => LoggerFactory.Create(logging => logging
        .SetMinimumLevel(options.LogLevel)
        .AddProvider(new ConsoleLogProvider())
        .AddProvider(new FileLogProvider(Path.Combine(options.DataPath, LogFileName))));

    /// <summary>At start: scores that could not be sent before go out now, in the background.</summary>
    public static void StartServices(Engine engine)
    {
        if (engine.Leaderboard is { } leaderboard)
        {
            engine.Log.Info($"Leaderboard: {leaderboard.Description}.");
            leaderboard.ResubmitPending();
        }
    }

    /// <summary>At exit: lets running score submissions finish (a failed one is kept for the next start), then shuts down.</summary>
    public static void Finish(Engine engine)
    {
        // The wait comes before `Shutdown`, and a timeout only logs a warning, so the engine is
        // shut down either way. Without a leaderboard there is no wait.
        if (engine.Leaderboard is { } leaderboard && !leaderboard.WaitForSubmissions(SubmissionWait))
            engine.Log.Warning($"Leaderboard: a submission was still running at exit; it stays in {LeaderboardService.PendingFileName} for the next start.");
        engine.Shutdown();
    }

    /// <summary>The shared service when an address is given, else the local board; a value that is no address is a usage error that never quotes it.</summary>
    internal static LeaderboardService CreateLeaderboard(AppOptions options, ILogger log)
    {
        try
        {
            return LeaderboardService.Create(options.DataPath, options.LeaderboardAddress, log);
        }
        catch (FormatException e)
        {
            throw new UsageException($"--leaderboard (or ${LeaderboardService.EnvironmentVariable}): {e.Message}.");
        }
    }

    public int Run()
    {
        var scene = _options.Scene ?? Engine.Scenes.Registered[0].Name;
        if (!Engine.Scenes.Exists(scene)) throw new UsageException($"Unknown scene \"{scene}\". Use --list-scenes to see them.");
        foreach (var (key, value) in _options.Settings) Engine.Settings.SetInt(key, value);
        DisplayChoices.Attach(Engine);
        StartServices(Engine);
        Engine.Scenes.LoadScene(scene);

        var clock = Stopwatch.StartNew();
        long? drawn = null;
        int frames = _options.Headless ? RunHeadless() : RunWindow(out drawn);
        clock.Stop();

        if (_options.Frames is not null) _output.WriteLine(FrameSummary(frames, clock.Elapsed.TotalSeconds, drawn));
        if (_options.DumpUi) UiDump.Write(Engine, _output);
        Finish(Engine);
        return 0;
    }

    /// <summary>"N frames in S s: F fps", and in a window how many of them were drawn (a still picture is not drawn again).</summary>
    internal static string FrameSummary(int frames, double seconds, long? drawn = null) =>
        FormattableString.Invariant($"{frames} frames in {seconds:0.00} s: {(seconds > 0 ? frames / seconds : 0):0.0} fps")
        + (drawn is { } d ? FormattableString.Invariant($", {d} drawn") : "");

    private int RunHeadless()
    {
        var host = new HeadlessHost(Engine);
        var presses = new Presses(Engine, _options.Presses);
        // The opening frame advances time by zero; the loop then goes one frame at a time, so that
        // presses are handled after each.
        host.Frame(0f);
        presses.AfterFrame(host.FramesRun);
        while (host.FramesRun < _options.Frames!.Value && !Engine.App.QuitRequested)
        {
            host.Frames(1);
            presses.AfterFrame(host.FramesRun);
        }
        return host.FramesRun;
    }

    private int RunWindow(out long? drawn)
    {
        var host = new WindowHost(Engine, new WindowOptions
        {
            Width = _options.WindowSize?.Width,
            Height = _options.WindowSize?.Height,
            MaxFrames = _options.Frames,
            ScreenshotPath = _options.ScreenshotPath,
        })
        { FrameDone = new Presses(Engine, _options.Presses).AfterFrame };
        int frames = host.Run();
        drawn = host.FramesDrawn;
        return frames;
    }
}
