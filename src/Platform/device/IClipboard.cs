namespace Merla.Platform.Device;

/// <summary>The system clipboard; the window backend provides it.</summary>
public interface IClipboard
{
    void SetText(string text);
}
