using Merla.Platform.Device;

/// <summary>The sharing side of the device plug-in: hands a saved picture with a subject and a message to the share sheet.</summary>
public sealed class ShareScreen(IDevicePlugin plugin)
{
    /// <param name="activity">The screen asking to share; a desktop has none and passes null.</param>
    public void ShareScreenshots(PluginContext? activity, string picturePath, string subject, string message) =>
        plugin.Call(DevicePluginCalls.ShareScreenshots, activity, picturePath, subject, message);
}
