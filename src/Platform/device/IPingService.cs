namespace Merla.Platform.Device;

/// <summary>Starts pings that run in the background and are polled for their outcome.</summary>
public interface IPingService
{
    PingHandle Send(string host);
}
