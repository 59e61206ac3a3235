using System.Security.Cryptography;
using Microsoft.Extensions.Caching.Memory;

namespace Merla.Leaderboards.Server;

/// <summary>
/// Result cards by run id, drawn once and kept: a stored run never changes, and a shared link is fetched by
/// every chat it is pasted into. At most <see cref="Kept"/> cards (some 60 KB each) are kept; the least asked
/// for go first. Each card carries its ETag, made from its bytes.
/// </summary>
internal sealed class ResultCards : IDisposable
{
    public const int Kept = 500;

    private readonly MemoryCache _cards = new(new MemoryCacheOptions { SizeLimit = Kept });

    public (byte[] Png, string ETag) Get(string runId, RunRecord run, string userName) =>
        _cards.GetOrCreate(runId, entry =>
        {
            entry.Size = 1;
            var png = ResultCard.Draw(run, userName);
            return (png, "\"" + Convert.ToHexStringLower(SHA256.HashData(png), 0, 16) + "\"");
        });

    public void Dispose() => _cards.Dispose();
}
