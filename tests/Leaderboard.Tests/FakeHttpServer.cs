using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Merla.Leaderboards.Tests;

/// <summary>
/// A loopback HTTP server that misbehaves on purpose: each connection gets the raw answer the test chose,
/// no answer at all, or a reset once the request has arrived.
/// </summary>
public sealed class FakeHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string?> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Socket> _open = [];

    /// <param name="answer">The raw answer; null to stay silent; <see cref="Reset"/> to reset the connection.</param>
    public FakeHttpServer(Func<string?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = AcceptLoop();
    }

    public const string Reset = "reset";

    public int Requests;

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public static string Answer(int status, string reason, string body = "", string type = "application/json") =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open)
            foreach (var socket in _open) socket.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (_open) _open.Add(socket);
            _ = Serve(socket);
        }
    }

    private async Task Serve(Socket socket)
    {
        try
        {
            await ReadRequest(socket);
            Interlocked.Increment(ref Requests);
            var answer = _answer();
            if (answer is null) return;
            if (answer == Reset)
            {
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
                return;
            }
            await socket.SendAsync(Encoding.UTF8.GetBytes(answer));
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client gave up first.
        }
    }

    /// <summary>Reads the head and as much body as Content-Length says.</summary>
    private async Task ReadRequest(Socket socket)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        int bodyStart = -1, length = 0;
        while (bodyStart < 0 || received.Count - bodyStart < length)
        {
            int n = await socket.ReceiveAsync(buffer, _stop.Token);
            if (n == 0) return;
            received.AddRange(buffer.AsSpan(0, n).ToArray());
            if (bodyStart >= 0) continue;
            var text = Encoding.ASCII.GetString(received.ToArray());
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            bodyStart = end + 4;
            var header = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            length = header is null ? 0 : int.Parse(header["Content-Length:".Length..].Trim());
        }
    }
}
