using Merla.Platform.Core;

namespace Merla.Platform.Device;

/// <summary>The machine-facing services one engine owns: system information, the device plug-in, memory, pings, opening addresses, the temperature sensor, the processor counters.</summary>
public sealed class DeviceServices
{
    /// <param name="system">What differs between operating systems: the one the program runs on.</param>
    public DeviceServices(RuntimePlatform platform, ILogger log, DeviceSystem system)
    {
        Info = new SystemInfo(system.Facts);
        Memory = new MemoryService();
        Plugin = new DesktopDevicePlugin(Memory, system.Facts);
        Ping = new PingService();
        Opener = new SystemOpener(platform, new ProcessLauncher(), log);
        Urls = new UrlOpener(Opener);
        TemperatureSensor = system.TemperatureSensor;
        ProcessorLoad = system.ProcessorLoad;
    }

    /// <summary>Linux's sources, reading the kernel's files below <paramref name="systemRoot"/>.</summary>
    public DeviceServices(RuntimePlatform platform, ILogger log, string systemRoot = "/") : this(platform, log, DeviceSystem.Linux(systemRoot)) { }

    public SystemInfo Info { get; }
    public MemoryService Memory { get; }
    /// <summary>The device plug-in (the desktop one unless a test puts another in).</summary>
    public IDevicePlugin Plugin { get; set; }
    /// <summary>The ping facility; replaceable so that tests decide what answers.</summary>
    public IPingService Ping { get; set; }
    public SystemOpener Opener { get; }
    public UrlOpener Urls { get; }
    public ITemperatureSensor TemperatureSensor { get; }

    /// <summary>The processor counters the benchmark's disturbance meter reads; replaceable for tests.</summary>
    public IProcessorLoadMeter ProcessorLoad { get; set; }

    /// <summary>Tells how the machine reaches the internet; replaceable for tests.</summary>
    public Func<InternetReachability> ReachabilityProbe { get; set; } = NetworkReachability.Current;

    public InternetReachability InternetReachability => ReachabilityProbe();
}
