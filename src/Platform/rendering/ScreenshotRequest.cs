namespace Merla.Platform.Rendering;

/// <summary>A picture of the next drawn frame, to be written to <see cref="Path"/>.</summary>
public sealed class ScreenshotRequest(string path, int scale)
{
    public string Path { get; } = path;

    /// <summary>Multiple of the window's resolution.</summary>
    public int Scale { get; } = scale;

    public bool Completed { get; private set; }

    public bool Succeeded { get; private set; }

    internal void Complete(bool succeeded)
    {
        Completed = true;
        Succeeded = succeeded;
    }
}
