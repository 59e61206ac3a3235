using System.Security.Cryptography;
using System.Text;

namespace Merla.Platform.Device;

/// <summary>The rules every system's facts share: how a maker and product make a model name, and how a machine's identifier is hidden.</summary>
public static class MachineNames
{
    /// <summary>Mixed into the machine id so the identifier we show cannot be traced back to it.</summary>
    private const string IdentifierSalt = "merla-benchmark-device";

    /// <summary>Boards built to order often carry these instead of a name.</summary>
    private static readonly string[] PlaceholderNames = ["To Be Filled By O.E.M.", "System Product Name", "Default string", "Not Applicable", "None"];

    /// <summary>"Vendor Product", the product alone when it already starts with the vendor; null when the product is no name.</summary>
    public static string? Model(string? vendor, string? product)
    {
        product = Named(product);
        vendor = Named(vendor);
        if (product is null) return null;
        return vendor is null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : $"{vendor} {product}";
    }

    /// <summary>SHA-256 of the machine's identifier and our salt, in lower-case hex; "unknown" when there is no identifier.</summary>
    public static string HiddenIdentifier(string? machineId) =>
        string.IsNullOrEmpty(machineId) ? SystemInfo.Unknown : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(machineId + IdentifierSalt)));

    private static string? Named(string? text)
    {
        text = text?.Trim();
        return string.IsNullOrEmpty(text) || PlaceholderNames.Contains(text, StringComparer.OrdinalIgnoreCase) ? null : text;
    }
}
