using Merla.Platform.Device;

namespace Merla.Game.Tests.Connectivity;

/// <summary>A ping facility whose pings finish when the test says so, or at once with a fixed answer.</summary>
internal sealed class FakePings : IPingService
{
    public List<PingHandle> Sent { get; } = [];

    /// <summary>When set, every ping is answered at once with this time (-1: no answer).</summary>
    public int? ImmediateAnswer { get; set; }

    public PingHandle Send(string host)
    {
        var handle = new PingHandle(host);
        if (ImmediateAnswer is { } time) handle.Finish(time);
        Sent.Add(handle);
        return handle;
    }

    public PingHandle Last => Sent[^1];
}
