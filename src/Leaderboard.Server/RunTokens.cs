using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's run tokens: "v1.{id and time of issue}.{HMAC-SHA256 of both}", signed with the service's
/// secret key, so that a record carrying one shows the board itself saw the run begin. The key never
/// leaves this object: it is not logged and not part of any text this type gives.
/// </summary>
public sealed class RunTokens
{
    public const string KeyFileVariable = "MERLA_LEADERBOARD_TOKEN_KEY_FILE";
    private const string Version = "v1.";
    private const int KeyBytes = 32;
    private const int PayloadBytes = 16 + 8;

    private readonly byte[] _key;

    private RunTokens(byte[] key) => _key = key;

    /// <summary>Tokens under a key of this process only (a test, a benchmark): tokens it issued die with it.</summary>
    public static RunTokens Ephemeral() => new(RandomNumberGenerator.GetBytes(KeyBytes));

    /// <summary>
    /// The key in <paramref name="path"/>, made there (readable by its owner only) when the file does not exist,
    /// so tokens outlive a restart; instances behind one load balancer share the file.
    /// </summary>
    public static RunTokens FromFile(string path)
    {
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var file = new FileStream(path, options);
                file.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes))));
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance made it first: use theirs.
            }
        }
        byte[] key;
        try
        {
            key = Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{path} does not hold a token key (base64 of at least {KeyBytes} bytes).");
        }
        return key.Length >= KeyBytes ? new RunTokens(key) : throw new InvalidDataException($"{path} does not hold a token key (base64 of at least {KeyBytes} bytes).");
    }

    /// <summary>A new token issued at <paramref name="issued"/>.</summary>
    public string Issue(DateTimeOffset issued)
    {
        Span<byte> payload = stackalloc byte[PayloadBytes];
        Guid.NewGuid().TryWriteBytes(payload[..16]);
        BinaryPrimitives.WriteInt64BigEndian(payload[16..], issued.ToUnixTimeMilliseconds());
        var signed = Version + Base64Url(payload);
        return signed + "." + Base64Url(Sign(signed));
    }

    /// <summary>The token's id and time of issue, or null when this board did not sign it.</summary>
    public RunToken? Read(string token)
    {
        int dot = token.LastIndexOf('.');
        if (!token.StartsWith(Version, StringComparison.Ordinal) || dot <= Version.Length) return null;
        var signed = token[..dot];
        if (FromBase64Url(token[(dot + 1)..]) is not { } mac || !CryptographicOperations.FixedTimeEquals(mac, Sign(signed))) return null;
        if (FromBase64Url(signed[Version.Length..]) is not { Length: PayloadBytes } payload) return null;
        long issued = BinaryPrimitives.ReadInt64BigEndian(payload.AsSpan(16));
        return new RunToken(new Guid(payload.AsSpan(0, 16)), DateTimeOffset.FromUnixTimeMilliseconds(issued));
    }

    private byte[] Sign(string signed) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(signed));

    private static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        if (text.Length > 64) return null;
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

/// <summary>A token the board signed: its id (each is taken once) and when it was issued.</summary>
public readonly record struct RunToken(Guid Id, DateTimeOffset Issued);
