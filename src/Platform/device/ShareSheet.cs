namespace Merla.Platform.Device;

/// <summary>The actions of our own share sheet: copy the message, open the picture's folder.</summary>
public sealed class ShareSheet(IClipboard clipboard, SystemOpener opener)
{
    public void CopyMessage(ShareRequest request) => clipboard.SetText(request.Message);

    public bool OpenFolder(ShareRequest request)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(request.PicturePath));
        return folder is not null && opener.OpenFolder(folder);
    }
}
