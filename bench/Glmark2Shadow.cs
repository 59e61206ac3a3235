using System.Globalization;
using System.Text.RegularExpressions;

namespace Merla.Bench;

/// <summary>
/// glmark2's shadow scene, a reference point for what this renderer does per frame: its frame time
/// at 1280x720 in a window on the same display. Debian's package is glmark2-x11.
/// </summary>
internal static partial class Glmark2Shadow
{
    private const string Program = "/usr/bin/glmark2";

    public static bool Installed => File.Exists(Program);

    /// <summary>Milliseconds per frame over a run of the given seconds.</summary>
    public static double FrameMilliseconds(int seconds)
    {
        string output = Checkouts.Execute(Program, ["-b", $"shadow:duration={seconds}", "--size", "1280x720"]);
        Match match = FrameTime().Match(output);
        if (!match.Success) throw new InvalidOperationException($"glmark2 printed no frame time:\n{output}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"\[shadow\].*FrameTime: ([\d.]+) ms")]
    private static partial Regex FrameTime();
}
