/*
 * Builds the main menu's device information panel: a strip of caption and value rows above a strip
 * of web controls. Each row starts with a placeholder, and its value label is handed to a
 * DeviceInformation component on the panel. An OpenOnWEb component shares the model label and owns
 * the link and status labels, so its buttons act on the text on screen when pressed. The hub's
 * toggles serve the panel and the "For nerds" button.
 */
using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    /// <summary>A page that compares graphics devices, shown as the panel's link.</summary>
    public const string DeviceLink = "www.videocardbenchmark.net";

    /// <summary>
    /// Sets both the height of a row and the step between rows, so 16 rows take 16 × 29 = 464
    /// units.
    /// </summary>
    private const float InfoRowHeight = 29f;

    private static SceneObject BuildDeviceInfoPanel(SceneObject canvas, MainMenuManager hub)
    {
        var panel = SlidingPanel(canvas, "DeviceInfoPanel", "Device information", "What this machine reports about itself", hub.ToggleDeviceInfoMenu);
        // The 16 must match the number of Row calls below; a row added without raising it falls
        // outside the group.
        var rows = UiKit.Group(panel, "Rows", Anchor.TopStrip, new(0f, -104f), new(-48f, 16 * InfoRowHeight));
        int row = 0;
        // Call order is screen order: the first call gets index 0, the sixteenth index 15.
        Label Row(string name, string caption) => InfoRow(rows, row++, name, caption);

        var info = panel.AddComponent<DeviceInformation>();
        info.deviceModel = Row("DeviceModel", "Model");
        info.deviceName = Row("DeviceName", "Name");
        info.deviceUniqueIdentifier = Row("DeviceUniqueIdentifier", "Identifier");
        info.deviceUniqueIdentifier.FontSize = 13;
        info.operatingSystem = Row("OperatingSystem", "Operating system");
        info.processorType = Row("ProcessorType", "Processor");
        info.processorCount = Row("ProcessorCount", "Logical cores");
        info.processorFrequency = Row("ProcessorFrequency", "Frequency");
        info.systemMemorySize = Row("SystemMemorySize", "Memory");
        info.graphicsDeviceName = Row("GraphicsDeviceName", "Graphics device");
        info.graphicsDeviceVendor = Row("GraphicsDeviceVendor", "Graphics vendor");
        info.graphicsDeviceVersion = Row("GraphicsDeviceVersion", "Graphics interface");
        info.graphicsMemorySize = Row("GraphicsMemorySize", "Graphics memory");
        info.batteryLevel = Row("BatteryLevel", "Battery level");
        info.batteryStatus = Row("BatteryStatus", "Battery status");
        // Last, so that hiding them (a driver that gives no ids) leaves no gap between rows.
        info.graphicsDeviceID = Row("GraphicsDeviceID", "Graphics device ID");
        info.graphicsDeviceVendorID = Row("GraphicsDeviceVendorID", "Graphics vendor ID");

        // Needs the model row built first, since the component keeps that label and reads its text
        // at each press.
        var web = panel.AddComponent(new OpenOnWEb { deviceModel = info.deviceModel });
        var links = UiKit.Group(panel, "Links", Anchor.BottomStrip, new(0f, 24f), new(-48f, 44f));
        UiKit.Button(links, "SearchButton", "Search the web", Anchor.BottomLeft, Vector2.Zero, new(166f, 44f), web.searhOnWeb, fontSize: UiTheme.Small);
        web.url = UiKit.Label(links, "Url", DeviceLink, Anchor.BottomLeft, new(180f, 0f), new(280f, 44f), UiTheme.Small, color: UiTheme.Accent);
        web.status = UiKit.Label(links, "WebStatus", "", Anchor.TopStrip, new(0f, 26f), new(0f, 24f), UiTheme.Small, color: UiTheme.Accent);
        // The status can contain a whole address, which has to appear literally and not be read as
        // markup.
        web.status.RichText = false;
        UiKit.Button(links, "OpenLinkButton", "Open link", Anchor.BottomLeft, new(464f, 0f), new(104f, 44f), web.OpenLink, fontSize: UiTheme.Small);
        UiKit.Button(links, "ForNerdsButton", "For nerds", Anchor.BottomRight, Vector2.Zero, new(124f, 44f), hub.ToggleForNerds, UiTheme.Accent, UiTheme.Small);
        return panel;
    }

    /// <summary>A caption on the left and the value label on the right; every other row is striped.</summary>
    private static Label InfoRow(SceneObject rows, int index, string name, string caption)
    {
        // Offsets run downwards from the top: index 3 sits at -87.
        var row = UiKit.Group(rows, name + "Row", Anchor.TopStrip, new(0f, -index * InfoRowHeight), new(0f, InfoRowHeight));
        if (index % 2 == 0) UiKit.Image(row, "Stripe", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.PanelRaised.WithAlpha(0.55f), sprite: null).RaycastTarget = false;
        UiKit.Label(row, "Caption", caption, Anchor.Left, new(12f, 0f), new(190f, InfoRowHeight), UiTheme.Small, color: UiTheme.TextDim);
        return UiKit.Label(row, name, SystemInfoPlaceholder, Anchor.Left, new(210f, 0f), new(490f, InfoRowHeight), UiTheme.Small);
    }

    private const string SystemInfoPlaceholder = "…";
}
