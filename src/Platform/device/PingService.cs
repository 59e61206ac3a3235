using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Merla.Platform.Device;

/// <summary>
/// Sends pings in the background. A ping the machine cannot send (no permission, no network, a bad
/// address) ends as unanswered, like one that gets no reply in time; nothing is thrown.
/// </summary>
public sealed class PingService(int timeoutMilliseconds = 2000) : IPingService
{
    public int TimeoutMilliseconds { get; } = timeoutMilliseconds > 0 ? timeoutMilliseconds
        : throw new ArgumentOutOfRangeException(nameof(timeoutMilliseconds), "The ping time-out must be at least 1 ms.");

    public PingHandle Send(string host)
    {
        var handle = new PingHandle(host);
        handle.Completion = Task.Run(() => Run(handle));
        return handle;
    }

    private async Task Run(PingHandle handle)
    {
        int time = -1;
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(handle.Host, TimeoutMilliseconds).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success) time = (int)Math.Min(reply.RoundtripTime, int.MaxValue);
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or SocketException or NotSupportedException or UnauthorizedAccessException)
        {
            time = -1;
        }
        finally
        {
            handle.Finish(time);
        }
    }
}
