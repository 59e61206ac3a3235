using Merla.Platform.Core;

namespace Merla.Platform.Device;

/// <summary>The machine-facing services one engine owns: system information, the device plug-in, memory, pings, opening addresses, the temperature sensor.</summary>
public sealed class DeviceServices
{
    public DeviceServices(RuntimePlatform platform, EngineLog log, string systemRoot = "/")
    {
        Info = new SystemInfo(systemRoot);
        Memory = new MemoryService();
        Plugin = new DesktopDevicePlugin(Memory, systemRoot);
        Ping = new PingService();
        Opener = new SystemOpener(platform, new ProcessLauncher(), log);
        Urls = new UrlOpener(Opener);
        TemperatureSensor = new DesktopTemperatureSensor(systemRoot);
    }

    public SystemInfo Info { get; }
    public MemoryService Memory { get; }
    public DesktopDevicePlugin Plugin { get; }
    public PingService Ping { get; }
    public SystemOpener Opener { get; }
    public UrlOpener Urls { get; }
    public ITemperatureSensor TemperatureSensor { get; }

    public InternetReachability InternetReachability => NetworkReachability.Current();
}
