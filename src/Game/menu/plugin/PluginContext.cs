using Merla.Platform.Core;

/// <summary>
/// The application context every hardware call carries: which application asks and where its files
/// live. The desktop plug-in does not need it, but the calls keep their shape on every platform.
/// </summary>
public sealed record PluginContext(RuntimePlatform Platform, string DataPath)
{
    public static PluginContext Of(ApplicationServices app) => new(app.Platform, app.PersistentDataPath);
}
