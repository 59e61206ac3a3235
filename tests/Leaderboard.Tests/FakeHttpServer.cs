using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Merla.Leaderboards.Tests;

/// <summary>
/// A loopback HTTP server that misbehaves on purpose: each connection gets the raw answer the test chose,
/// no answer at all, or a reset once the request has arrived; or an answer made from the request itself,
/// where a test needs one route to answer and another to fail.
/// </summary>
public sealed class FakeHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, string?> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Socket> _open = [];

    /// <param name="answer">The raw answer; null to stay silent; <see cref="Reset"/> to reset the connection.</param>
    public FakeHttpServer(Func<string?> answer) : this(_ => answer())
    {
    }

    /// <param name="answer">The raw answer to a request (its head and body as text); null to stay silent; <see cref="Reset"/> to reset the connection.</param>
    public FakeHttpServer(Func<string, string?> answer)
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

    /// <summary>
    /// A shared board that stores every posted run (201 naming its run id) and answers the run's standing
    /// with <paramref name="standing"/> of the run id asked for, called when that request arrives.
    /// </summary>
    public static Func<string, string?> StoringBoard(Func<string, string?> standing) => request =>
        request.StartsWith("POST /v1/scores ", StringComparison.Ordinal)
            ? Answer(201, "Created", $"{{\"run_id\":\"{Regex.Match(request, "\"run_id\":\"([^\"]+)\"").Groups[1].Value}\",\"stored\":true}}")
            : Regex.Match(request, "^GET /v1/runs/([^ ]+) ") is { Success: true } asked ? standing(Uri.UnescapeDataString(asked.Groups[1].Value))
            : Answer(404, "Not Found", "no such route", "text/plain");

    /// <summary>The service's answer to a standing request: <paramref name="percentile"/> % of <paramref name="runs"/> like runs scored lower.</summary>
    public static string Standing(string runId, double percentile, long runs, string size = "1280x720", string clock = "real") =>
        Answer(200, "OK", JsonSerializer.Serialize(new RunStanding(new LeaderboardRecord("Desk 1", "Desk 1", 1000, 1, null) { RunId = runId }, size, clock,
            runs - (long)(percentile * runs / 100), runs, percentile)));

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
            var request = await ReadRequest(socket);
            Interlocked.Increment(ref Requests);
            var answer = _answer(request);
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

    /// <summary>Reads the head and as much body as Content-Length says (a chunked body: up to its last chunk), and gives them as text.</summary>
    private async Task<string> ReadRequest(Socket socket)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        int bodyStart = -1, length = 0;
        bool chunked = false;
        while (bodyStart < 0 || received.Count - bodyStart < length || (chunked && !EndsWithLastChunk(received)))
        {
            int n = await socket.ReceiveAsync(buffer, _stop.Token);
            if (n == 0) break;
            received.AddRange(buffer.AsSpan(0, n).ToArray());
            if (bodyStart >= 0) continue;
            var text = Encoding.ASCII.GetString(received.ToArray());
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            bodyStart = end + 4;
            var header = text[..end].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            length = header is null ? 0 : int.Parse(header["Content-Length:".Length..].Trim());
            chunked = text[..end].Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase);
        }
        var bytes = received.ToArray();
        // A chunked body is given as the body it carries: a chunk's size line may fall anywhere in the text,
        // even inside a key, so the raw framing would make what a test looks for depend on where it fell.
        if (chunked && bodyStart >= 0) bytes = [.. bytes.AsSpan(0, bodyStart), .. Unchunk(bytes.AsSpan(bodyStart))];
        return Encoding.UTF8.GetString(bytes);
    }

    private static byte[] Unchunk(ReadOnlySpan<byte> framed)
    {
        var body = new List<byte>();
        while (true)
        {
            int lineEnd = framed.IndexOf("\r\n"u8);
            if (lineEnd < 0) break;
            var sizeText = Encoding.ASCII.GetString(framed[..lineEnd]).Split(';')[0].Trim();
            if (!int.TryParse(sizeText, System.Globalization.NumberStyles.HexNumber, null, out int size) || size == 0) break;
            int start = lineEnd + 2;
            if (framed.Length < start + size) { body.AddRange(framed[start..].ToArray()); break; }
            body.AddRange(framed.Slice(start, size).ToArray());
            framed = framed[Math.Min(framed.Length, start + size + 2)..];
        }
        return [.. body];
    }

    private static bool EndsWithLastChunk(List<byte> received) =>
        received.Count >= 5 && Encoding.ASCII.GetString(received.GetRange(received.Count - 5, 5).ToArray()) == "0\r\n\r\n";
}
