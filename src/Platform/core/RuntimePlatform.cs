namespace Merla.Platform.Core;

/// <summary>The platform the application reports.</summary>
public enum RuntimePlatform { Linux, Windows, MacOS, Android }
