using Merla.Platform.Core;
using Merla.Platform.Device;

/// <summary>
/// Shares the benchmark report: hides the buttons, shows the store badge, saves a picture of the screen
/// and hands it with a subject and a message to the device plug-in's share sheet.
/// </summary>
public sealed class Screenshot : Behaviour
{
    /// <summary>The app's store link that ends the share message (deployment setting).</summary>
    public const string DefaultStoreLink = "https://merla-benchmark.app/get";

    private IDevicePlugin? javaObject;

    public SceneObject? googlePlay;
    public SceneObject? backtoMenuButton;
    public SceneObject? shareButton;

    private string shareSubject = "";
    private string shareMessage = "";
    private bool isProcessing;
    private string screenshotName = "";

    /// <summary>Where the message sends people to get the app.</summary>
    public string storeLink = DefaultStoreLink;

    /// <summary>The run's page on the shared board, once the board stored it; the message then carries it.</summary>
    public string? runAddress;

    public bool IsProcessing => isProcessing;

    protected override void Start()
    {
        screenshotName = "device_performancescore.png";
        // Named after this computer, as the report is.
        string machine = Engine.Device.Info.DeviceModel.TrimEnd('.', ' ');
        shareSubject = "My computer's gaming power: " + machine;
        shareMessage = "The gaming power of my computer, " + machine + ". ";
        javaObject = Engine.Device.Plugin;
    }

    /// <summary>The share button's action.</summary>
    public void createSSandShare()
    {
        shareButton?.SetActive(false);
        backtoMenuButton?.SetActive(false);
        googlePlay?.SetActive(true);
        // The routine waits on game time, which a paused result screen has stopped.
        Time.TimeScale = 1f;
        ShareScreenshot();
    }

    private void ShareScreenshot()
    {
        if (isProcessing) return;
        StartRoutine(ShareScreenshotInAnroid());
    }

    public IEnumerator<Wait?> ShareScreenshotInAnroid()
    {
        isProcessing = true;
        yield return Wait.EndOfFrame;
        var path = Path.Combine(App.PersistentDataPath, screenshotName);
        var picture = Engine.Rendering.Capture.CaptureScreenshot(screenshotName, 1);
        yield return Wait.ForSeconds(0.5f);
        // On a slow machine half a second can pass before the next frame is drawn: where a backend
        // draws, the picture is on disk, taken with the buttons hidden, before they come back.
        while (!picture.Completed && Engine.Rendering.Statistics.IsDrawing) yield return Wait.NextFrame;
        if (picture is { Completed: true, Succeeded: false }) Log.Error("The result picture could not be saved, so there is nothing to share.");
        else if (!App.IsEditor) HandToShareSheet(path);
        isProcessing = false;
        shareButton?.SetActive(true);
        backtoMenuButton?.SetActive(true);
        googlePlay?.SetActive(false);
    }

    /// <summary>The message as it is shared: the run's page when the board has it, then the way to get the app.</summary>
    private string Message() =>
        shareMessage + (runAddress is null ? "" : "The whole result: " + runAddress + "\n") + "Get the MERLA Benchmark app from the link below.\nCheers\n\n" + storeLink;

    private void HandToShareSheet(string path)
    {
        try
        {
            javaObject?.Call(DevicePluginCalls.ShareScreenshots, null, path, shareSubject, Message());
        }
        catch (Exception e)
        {
            // The plug-in is outside code; whatever it throws, the result screen gets its buttons back.
            Log.Error($"Sharing the result picture failed: {e.Message}");
        }
    }
}
