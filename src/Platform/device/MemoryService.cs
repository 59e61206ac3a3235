using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Merla.Platform.Device;

/// <summary>This process's memory: what it has allocated, and requests to give unused memory back.</summary>
public sealed class MemoryService
{
    /// <summary>Raised when the game asks to unload the assets nothing refers to; the renderer frees its unused textures and meshes.</summary>
    public event Action? UnloadUnusedAssetsRequested;

    /// <summary>Bytes currently allocated on the managed heap.</summary>
    public long AllocatedBytes => GC.GetTotalMemory(forceFullCollection: false);

    /// <summary>Bytes this process holds that no other process shares.</summary>
    public long PrivateBytes
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return process.PrivateMemorySize64;
        }
    }

    public void UnloadUnusedAssets() => UnloadUnusedAssetsRequested?.Invoke();

    /// <summary>Collects and compacts the managed heap, then hands free native heap pages back to the system where the C library allows it.</summary>
    public void ReleaseUnusedMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        ReturnFreedNativeMemory();
    }

    /// <summary>
    /// Hands the free pages of the native heap back to the system where the C library allows it: the
    /// C library keeps what the graphics driver frees (a scene's textures, say) for later otherwise.
    /// </summary>
    public void ReturnFreedNativeMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one): there is nothing to trim.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
