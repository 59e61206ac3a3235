/*
 * Picks one regular and one bold font file by path, without opening either. Find asks the fc-match
 * command for each weight separately and, when that yields null, walks a fixed list of paths. Both
 * routes accept a path only if its extension passes IsOutlineFont and the file exists. Nothing is
 * cached, so each Find call queries again.
 */
using System.Diagnostics;

namespace Merla.Platform.Raylib.Ui;

/// <summary>Finds a system TrueType face: fontconfig's answer first, then well-known paths on Linux, Windows and macOS.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority: the first existing path wins. Paths of other systems need no platform
    /// check, since they fail the existence test.
    /// </summary>
    public static readonly IReadOnlyList<string> RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>
    /// Same family order as RegularCandidates, but searched independently, so the two faces can
    /// come from different families.
    /// </summary>
    public static readonly IReadOnlyList<string> BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>The regular and bold faces; either may be null when none is installed.</summary>
    public static (string? Regular, string? Bold) Find()
    {
        string? regular = AskFontconfig("sans-serif:style=Book") ?? FirstExisting(RegularCandidates, File.Exists);
        string? bold = AskFontconfig("sans-serif:style=Bold") ?? FirstExisting(BoldCandidates, File.Exists);
        return (regular, bold);
    }

    /// <summary>The first TrueType or OpenType path that exists.</summary>
    public static string? FirstExisting(IEnumerable<string> candidates, Func<string, bool> exists)
    {
        // The extension is tested first, so exists is not called for other file types.
        foreach (string path in candidates)
            if (IsOutlineFont(path) && exists(path)) return path;
        return null;
    }

    /// <summary>
    /// Judges the name alone, ignoring case: "A.TTF" passes, while a "fonts.ttc" collection does
    /// not.
    /// </summary>
    public static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            // Reading ends when the process closes its output, so the exit code is awaited only
            // afterwards.
            string path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) return null;
            // fc-match answers with its nearest match, which may be another format; empty output
            // fails the extension test too.
            return process.ExitCode == 0 && IsOutlineFont(path) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when fc-match cannot be started, for example where fontconfig is not
            // installed; null sends Find to the candidate list.
            return null;
        }
    }
}
