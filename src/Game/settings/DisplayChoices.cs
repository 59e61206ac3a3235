using Merla.Platform.Core;
using Merla.Platform.Storage;

/// <summary>
/// The stored fullscreen, render size and vertical sync choices, applied to the display as the engine
/// starts, before the first window opens; fullscreen switched with F11 is stored as if chosen on the
/// settings panel.
/// </summary>
public static class DisplayChoices
{
    public static void Attach(Engine engine)
    {
        var display = engine.Rendering.Display;
        var store = engine.Settings;
        display.Fullscreen = store.GetInt(Settings.FullscreenKey) != 0;
        display.FixedRenderSize = StoredRenderSize(store);
        display.VSync = store.GetInt(Settings.VSyncKey) != 0;
        display.FullscreenToggled += on => store.SetInt(Settings.FullscreenKey, on ? 1 : 0);
    }

    /// <summary>The size the benchmark's 3D view is drawn at, as the settings panel chose it (1280x720 unless chosen otherwise).</summary>
    public static (int Width, int Height)? StoredRenderSize(StoredSettings store) => RenderSizeChoice.Size(store.GetInt(Settings.RenderSizeKey));
}
