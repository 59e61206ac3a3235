namespace Merla.Platform.Rendering;

/// <summary>Screenshots asked for by the game and written by the backend after it draws a frame; headless, they stay pending.</summary>
public sealed class ScreenCapture
{
    private readonly string _dataFolder;
    private readonly List<ScreenshotRequest> _pending = [];

    internal ScreenCapture(string dataFolder) => _dataFolder = dataFolder;

    public IReadOnlyList<ScreenshotRequest> Pending => _pending;

    /// <summary>Raised when a picture is asked for.</summary>
    public event Action<ScreenshotRequest>? Requested;

    /// <summary>A bare file name goes into the persistent data folder; a rooted path is kept.</summary>
    public ScreenshotRequest CaptureScreenshot(string fileName, int scale = 1)
    {
        if (string.IsNullOrWhiteSpace(fileName)) throw new ArgumentException("A screenshot needs a file name.", nameof(fileName));
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale), "A screenshot's scale must be 1 or more.");
        var path = System.IO.Path.IsPathRooted(fileName) ? fileName : System.IO.Path.Combine(_dataFolder, fileName);
        var request = new ScreenshotRequest(path, scale);
        _pending.Add(request);
        Requested?.Invoke(request);
        return request;
    }

    /// <summary>The backend reports a written (or failed) picture; it leaves the pending list.</summary>
    public void Complete(ScreenshotRequest request, bool succeeded)
    {
        if (!_pending.Remove(request)) throw new InvalidOperationException($"Screenshot \"{request.Path}\" is not pending.");
        request.Complete(succeeded);
    }
}
