using System.Runtime.InteropServices;

namespace Merla.Platform.Storage;

/// <summary>
/// Tells a plain file from a device, pipe or socket, which .NET shows alike: reading a pipe or a terminal
/// waits for ever, so a store reads only plain files. On Linux the answer comes from statx; elsewhere
/// (and on a C library without statx) every existing file counts as plain.
/// </summary>
internal static class FileKind
{
    private const int CurrentFolder = -100;
    private const uint TypeField = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int PlainFileType = 0x8000;

    /// <summary>True unless <paramref name="path"/> (after its links) is known to be something other than a plain file.</summary>
    public static bool IsPlainFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(CurrentFolder, path, 0, TypeField, buffer) != 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        return (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) == PlainFileType;
    }

    [DllImport("libc.so.6", EntryPoint = "statx")]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
