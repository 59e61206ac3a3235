namespace Merla.Platform.Core;

/// <summary>Application-level facts and requests: platform, editor, data folder, quit.</summary>
public sealed class ApplicationServices
{
    internal ApplicationServices(RuntimePlatform platform, bool isEditor, string dataPath)
    {
        Platform = platform;
        IsEditor = isEditor;
        PersistentDataPath = dataPath;
    }

    public RuntimePlatform Platform { get; set; }

    /// <summary>True when running inside an editing tool rather than as the shipped application.</summary>
    public bool IsEditor { get; set; }

    /// <summary>Folder for settings, leaderboard, logs, pictures and generated textures.</summary>
    public string PersistentDataPath { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    public static RuntimePlatform CurrentDesktop() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : RuntimePlatform.Linux;
}
