using System.Numerics;

namespace Merla.Platform.Rendering;

/// <summary>
/// A 64-bit fingerprint of what a frame shows (FNV-style over the drawn values), so a window can tell a
/// frame that would draw the same picture as the last one and leave it undrawn. Floats are taken by
/// their bits: any change, however small, gives another fingerprint. A word at a time, with a shift
/// after each multiply so high bits reach the low ones (a frame of a few thousand objects is hashed
/// in well under a millisecond).
/// </summary>
public struct PictureHash
{
    private const ulong Offset = 14695981039346656037, Prime = 1099511628211;

    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(ulong bits)
    {
        if (!_started)
        {
            _value = Offset;
            _started = true;
        }
        _value = (_value ^ bits) * Prime;
        _value ^= _value >> 29;
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Vector4 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
        Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
        Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
        Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    /// <summary>The text's length and characters; null counts as empty.</summary>
    public void Add(string? text)
    {
        text ??= "";
        Add(text.Length);
        foreach (char c in text) Add((ulong)c);
    }
}
