namespace Merla.Platform.Device;

/// <summary>Finds the batteries among the kernel's power supplies.</summary>
internal static class PowerSupplies
{
    private const string Folder = "sys/class/power_supply";

    public static string? FirstBattery(SystemFiles files) =>
        files.Folders(Folder, "*").FirstOrDefault(supply => files.ReadText(Path.Combine(supply, "type")) == "Battery");
}
