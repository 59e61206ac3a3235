using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// A fast 64-bit checksum of a block of pixels, to tell a stored texture that was damaged or cut short
/// from a good one: eight lanes each fold in every eighth 32-bit word as FNV-1a does, then the lanes,
/// the words and bytes left over and the length are folded into one value. The same bytes give the same
/// value on every machine of the same byte order. Not a defence against tampering.
/// </summary>
public static class ChainChecksum
{
    private const uint LanePrime = 16777619u;
    private const uint LaneBasis = 2166136261u;
    private const ulong Prime = 1099511628211ul;
    private const ulong Basis = 14695981039346656037ul;

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, uint>(bytes[..(bytes.Length / 4 * 4)]);
        int lanes = Vector256<uint>.Count, whole = words.Length / lanes * lanes;
        var lane = Vector256.Create(LaneBasis);
        var lanePrime = Vector256.Create(LanePrime);
        for (int i = 0; i < whole; i += lanes) lane = (lane ^ Vector256.Create(words.Slice(i, lanes))) * lanePrime;
        ulong hash = Basis;
        for (int i = 0; i < lanes; i++) hash = (hash ^ lane[i]) * Prime;
        for (int i = whole; i < words.Length; i++) hash = (hash ^ words[i]) * Prime;
        for (int i = words.Length * 4; i < bytes.Length; i++) hash = (hash ^ bytes[i]) * Prime;
        return (hash ^ (ulong)bytes.Length) * Prime;
    }
}
