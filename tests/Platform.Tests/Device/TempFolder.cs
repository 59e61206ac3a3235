namespace Merla.Platform.Tests.Device;

/// <summary>A folder of its own for one test, removed afterwards; also serves as a fake root with /proc and /sys files.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "merla-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder With(string relativePath, string content)
    {
        var path = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still open somewhere; the temporary folder is cleaned up by the system.
        }
    }
}
