namespace Merla.Platform.Device;

/// <summary>The charger state of the battery.</summary>
public enum BatteryStatus { Unknown, Charging, Discharging, NotCharging, Full }
