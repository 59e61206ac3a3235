namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>
/// What GetSystemPowerStatus tells, its bytes as Windows gives them: the charger line (0 off, 1 on,
/// 255 unknown), the battery flags (8 charging, 128 no system battery, 255 unknown) and the charge in
/// percent (255 unknown).
/// </summary>
public readonly record struct WindowsPowerStatus(byte AcLineStatus, byte BatteryFlag, byte BatteryLifePercent)
{
    public const byte Unknown = 255;
    public const byte ChargingFlag = 8;
    public const byte NoBatteryFlag = 128;
}
