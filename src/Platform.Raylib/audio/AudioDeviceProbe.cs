namespace Merla.Platform.Raylib.Audio;

/// <summary>
/// Whether opening the audio device is worth trying. On Linux a machine with no sound card and no
/// sound server (a CI box under Xvfb) is known in advance; asking the device layer anyway only fills
/// the terminal with its errors. Elsewhere the device layer is asked.
/// </summary>
public static class AudioDeviceProbe
{
    public static bool MayHaveDevice() =>
        !OperatingSystem.IsLinux() || MayHaveDevice(Directory.Exists, File.Exists, Environment.GetEnvironmentVariable);

    public static bool MayHaveDevice(Func<string, bool> directoryExists, Func<string, bool> fileExists, Func<string, string?> environment)
    {
        if (directoryExists("/dev/snd") || !string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0")));
    }
}
