using Merla.Platform.Ads;
using Merla.Platform.Device;

namespace Merla.Platform.Core;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder for settings, leaderboard, logs, pictures and generated textures; null keeps everything in memory (tests).</summary>
    public string? DataPath { get; init; }

    public RuntimePlatform Platform { get; init; } = ApplicationServices.CurrentDesktop();

    public bool IsEditor { get; init; }

    /// <summary>Folder holding the proc, sys and etc trees the device services read; tests point it at a fake tree.</summary>
    public string SystemRoot { get; init; } = "/";

    /// <summary>
    /// The device sources of the operating system the program runs on, which the program that composes the
    /// engine chooses; null reads Linux's files below <see cref="SystemRoot"/>.
    /// </summary>
    public DeviceSystem? DeviceSystem { get; init; }

    public int? RandomSeed { get; init; }

    /// <summary>
    /// Where the log goes (the app's console and file), from the start, so what loading the stored settings reports
    /// is kept. Null gives the engine a factory of its own, without providers until some are added, at <see cref="LogLevel"/>.
    /// </summary>
    public ILoggerFactory? Logging { get; init; }

    /// <summary>The lowest level the engine's own factory passes on; a factory handed in keeps its own levels.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Let an exception thrown by a hook escape the frame (tests) instead of logging it and going on.</summary>
    public bool RethrowHookErrors { get; init; }

    /// <summary>Physics steps allowed in one frame before the rest of the time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 30;

    /// <summary>The application's ad account: game identifier and placements.</summary>
    public AdvertisingOptions Ads { get; init; } = new();
}
