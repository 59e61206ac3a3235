/*
 * Runs LeaderboardService.ResubmitPending over a pending file written byte by byte, with a
 * ScriptedStore that takes one record, refuses another and fails for the rest. A stored line
 * leaves the pending file, a refused one moves to the rejected file with its reason, and what
 * could not be sent or read stays pending. Comparisons are made on raw bytes, because decoding and
 * writing a line again could change it without notice.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Merla.Leaderboards.Tests;

/// <summary>The pending and rejected files keep every line's bytes as they were, whatever their encoding, while records come and go.</summary>
public sealed class OutboxBytesTests : IDisposable
{
    /// <summary>
    /// The default encoder writes é as an ASCII escape, which is the same in UTF-8 and Latin-1.
    /// Relaxed escaping keeps the letter itself, so the bytes differ: C3 A9 against E9.
    /// </summary>
    private static readonly JsonSerializerOptions Unescaped = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static byte[] Line(LeaderboardRecord record, Encoding encoding) => [.. encoding.GetBytes(JsonSerializer.Serialize(record, Unescaped)), (byte)'\n'];

    [Fact]
    public async Task Lines_in_other_encodings_and_unreadable_ones_keep_their_bytes_while_records_around_them_are_stored_and_refused()
    {
        var stored = TestRuns.Record(TestRuns.Run(), "Desk 2");
        var refused = TestRuns.Record(TestRuns.Run(), "Desk 3 \u00e9");
        var latin1 = TestRuns.Record(TestRuns.Run(), "Café");
        var invalid = TestRuns.Record(TestRuns.Run(), "Desk \u0001");
        byte[] storedLine = Line(stored, Encoding.UTF8), refusedLine = Line(refused, Encoding.UTF8), latin1Line = Line(latin1, Encoding.Latin1);
        // A byte that is no UTF-8 at all inside the name, and a line that is not a record: "\0{" and a broken UTF-8 pair, ending in CR LF.
        byte[] invalidLine = [.. Line(invalid, Encoding.UTF8).Select(b => b == 0x01 ? (byte)0xFF : b)];
        byte[] unreadable = [0x00, 0x7B, 0xC3, 0x28, 0x0D, 0x0A];
        var pending = Path.Combine(_data.Path, LeaderboardService.PendingFileName);
        File.WriteAllBytes(pending, [.. storedLine, .. refusedLine, .. latin1Line, .. invalidLine, .. unreadable]);
        // The three answers stand for the three outcomes: true is stored,
        // LeaderboardRejectedException is a final refusal, and HttpRequestException is an outage
        // after which the record must be kept.
        var store = new ScriptedStore(record =>
            record.RunId == stored.RunId ? Task.FromResult(true)
            : record.RunId == refused.RunId ? Task.FromException<bool>(new LeaderboardRejectedException("data.tests: forged"))
            : Task.FromException<bool>(new HttpRequestException("the service answered 503 Service Unavailable")));

        await new LeaderboardService(store, _data.Path, NullLogger.Instance, new FakeTimeProvider(new DateTimeOffset(TestRuns.Now))).ResubmitPending();

        // The Latin-1 line is still read as a record and sent; once it meets the outage, nothing
        // after it reaches the store.
        Assert.Equal([stored.RunId, refused.RunId, latin1.RunId], store.Sent.Select(r => r.RunId));
        Assert.Equal([.. latin1Line, .. invalidLine, .. unreadable], File.ReadAllBytes(pending));
        var rejected = File.ReadAllBytes(Path.Combine(_data.Path, LeaderboardService.RejectedFileName));
        // The rejected entry ends with the record, a closing brace and a line feed. Leaving out
        // those last two bytes gives the refused line without its own line feed, unchanged.
        Assert.Equal(refusedLine[..^1], rejected[^(refusedLine.Length + 1)..^2]);
        using var entry = JsonDocument.Parse(rejected);
        Assert.Equal("data.tests: forged", entry.RootElement.GetProperty("reason").GetString());
        Assert.Equal(refused.UserName, entry.RootElement.GetProperty("record").GetProperty(LeaderboardRecord.UserNameKey).GetString());
    }
}
