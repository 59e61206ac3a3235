using System.Diagnostics;

namespace Merla.Platform.Raylib.Ui;

/// <summary>
/// Finds the UI's TrueType faces. On Windows: the faces the download ships beside the program, else the
/// system's own. Elsewhere: fontconfig's answer first, then well-known paths on Linux and macOS.
/// </summary>
public static class FontLocator
{
    public static readonly IReadOnlyList<string> RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    public static readonly IReadOnlyList<string> BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>The folder of the faces the Windows download ships, beside the program.</summary>
    public const string ShippedFolder = "fonts";

    /// <summary>The regular and bold faces; either may be null when none is installed.</summary>
    public static (string? Regular, string? Bold) Find()
    {
        if (OperatingSystem.IsWindows()) return FindOnWindows(AppContext.BaseDirectory, Environment.GetFolderPath(Environment.SpecialFolder.Fonts), File.Exists);
        string? regular = AskFontconfig("sans-serif:style=Book") ?? FirstExisting(RegularCandidates, File.Exists);
        string? bold = AskFontconfig("sans-serif:style=Bold") ?? FirstExisting(BoldCandidates, File.Exists);
        return (regular, bold);
    }

    /// <summary>
    /// The shipped faces (the ones the Linux build finds too, so text is laid out alike), else Segoe UI, else
    /// Arial from the system's fonts folder. Never a path of another system that happens to resolve.
    /// </summary>
    public static (string? Regular, string? Bold) FindOnWindows(string programFolder, string systemFonts, Func<string, bool> exists)
    {
        string shipped = Path.Combine(programFolder, ShippedFolder);
        string? regular = FirstExisting([Path.Combine(shipped, "DejaVuSans.ttf"), Path.Combine(systemFonts, "segoeui.ttf"), Path.Combine(systemFonts, "arial.ttf")], exists);
        string? bold = FirstExisting([Path.Combine(shipped, "DejaVuSans-Bold.ttf"), Path.Combine(systemFonts, "segoeuib.ttf"), Path.Combine(systemFonts, "arialbd.ttf")], exists);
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
