using Merla.Platform.Core;
using Merla.Platform.Device;

namespace Merla.Game.Tests;

/// <summary>A headless engine with our ad account, hook errors thrown, a fixed random seed and its log kept; disposing shuts it down (ending sampler threads).</summary>
internal class GameHost : IDisposable
{
    public GameHost(int seed = 1, string? systemRoot = null, DeviceSystem? deviceSystem = null)
    {
        Host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true, RandomSeed = seed, Ads = AdsDeployment.Options, SystemRoot = systemRoot ?? "/", DeviceSystem = deviceSystem });
        Engine.Logging.AddProvider(Log);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public MemoryLogProvider Log { get; } = new();

    public void Dispose() => Engine.Shutdown();
}
