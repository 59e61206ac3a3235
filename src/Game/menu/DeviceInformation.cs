using System.Globalization;
using Merla.Platform.Core;
using Merla.Platform.Device;
using Merla.Platform.Ui;

/// <summary>
/// Fills the device information panel from the system information once, at start; the battery
/// labels follow a second later and are not refreshed afterwards. What the machine does not have
/// says so ("no battery") or, for graphics ids it was not given, its row is hidden.
/// </summary>
public sealed class DeviceInformation : Behaviour
{
    public Label? deviceModel;
    public Label? deviceName;
    public Label? deviceUniqueIdentifier;
    public Label? operatingSystem;
    public Label? batteryLevel;
    public Label? batteryStatus;
    public Label? graphicsDeviceID;
    public Label? graphicsDeviceName;
    public Label? graphicsDeviceVendor;
    public Label? graphicsDeviceVendorID;
    public Label? graphicsDeviceVersion;
    public Label? graphicsMemorySize;
    public Label? processorType;
    public Label? processorCount;
    public Label? processorFrequency;
    public Label? systemMemorySize;

    private SystemInfo Info => Engine.Device.Info;

    protected override void Start()
    {
        var info = Info;
        Show(deviceModel, info.DeviceModel);
        Show(deviceName, info.DeviceName);
        Show(deviceUniqueIdentifier, info.DeviceUniqueIdentifier);
        Show(operatingSystem, info.OperatingSystem);
        ShowId(graphicsDeviceID, info.GraphicsDeviceId);
        Show(graphicsDeviceName, info.GraphicsDeviceName);
        Show(graphicsDeviceVendor, info.GraphicsDeviceVendor);
        ShowId(graphicsDeviceVendorID, info.GraphicsDeviceVendorId);
        Show(graphicsDeviceVersion, info.GraphicsDeviceVersion);
        Show(graphicsMemorySize, MegabytesText(info.GraphicsMemorySize));
        Show(processorType, info.ProcessorType);
        Show(processorCount, TextForms.Int(info.ProcessorCount));
        Show(processorFrequency, FrequencyText(info.ProcessorFrequency));
        Show(systemMemorySize, MegabytesText(info.SystemMemorySize));
        StartRoutine(BatteryInfo(1f));
    }

    private IEnumerator<Wait?> BatteryInfo(float delay)
    {
        yield return Wait.ForSeconds(delay);
        var info = Info;
        bool hasBattery = info.BatteryLevel >= 0f;
        Show(batteryLevel, hasBattery ? BatteryLevelText(info.BatteryLevel) : MainMenuManager.NoBattery);
        Show(batteryStatus, hasBattery ? BatteryStatusText(info.BatteryStatus) : MainMenuManager.NoBattery);
    }

    /// <summary>Gigahertz rounded to two places, halves away from zero, without trailing zeros: 1845 MHz is "1.85 GHz".</summary>
    internal static string FrequencyText(int megahertz)
    {
        if (megahertz < 0) return SystemInfo.Unknown;
        decimal gigahertz = Math.Round((decimal)megahertz / 1000m, 2, MidpointRounding.AwayFromZero);
        return gigahertz.ToString("0.##", CultureInfo.CurrentCulture) + " GHz";
    }

    /// <summary>The level as a percentage (of a battery there is).</summary>
    internal static string BatteryLevelText(float level) => TextForms.Float(level * 100f) + " %";

    internal static string BatteryStatusText(BatteryStatus status) => status switch
    {
        BatteryStatus.Charging => "Charging",
        BatteryStatus.Discharging => "Discharging",
        BatteryStatus.Full => "Full",
        BatteryStatus.NotCharging => "Unplugged",
        _ => "Unknown",
    };

    /// <summary>Sizes the system could not read (-1) say so instead of showing a negative size.</summary>
    private static string MegabytesText(int megabytes) => megabytes < 0 ? SystemInfo.Unknown : TextForms.Int(megabytes) + " MB";

    /// <summary>A graphics id of 0 is one the driver did not give (OpenGL has none): its row is hidden rather than showing "0".</summary>
    private static void ShowId(Label? label, int id)
    {
        if (label is null) return;
        if (id != 0) label.Text = TextForms.Int(id);
        else (label.SceneObject.Parent ?? label.SceneObject).SetActive(false);
    }

    private static void Show(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
