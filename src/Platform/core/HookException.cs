namespace Merla.Platform.Core;

/// <summary>A hook that failed, with the component and object it belongs to.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
