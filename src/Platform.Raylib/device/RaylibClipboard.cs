using Merla.Platform.Device;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Device;

/// <summary>The window's clipboard; needs the window open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => RL.SetClipboardText(text);
}
