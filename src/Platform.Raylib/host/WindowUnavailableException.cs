namespace Merla.Platform.Raylib.Host;

/// <summary>No window can be opened here: no display, or no OpenGL 3.3 context. The message says which.</summary>
public sealed class WindowUnavailableException(string reason) : Exception(reason);
