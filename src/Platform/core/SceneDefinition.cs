namespace Merla.Platform.Core;

/// <summary>A scene known to the engine: its name, build index and the builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Engine> Build);
