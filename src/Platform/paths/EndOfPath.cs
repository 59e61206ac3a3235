namespace Merla.Platform.Paths;

/// <summary>What a follower does when it reaches the end of its path.</summary>
public enum EndOfPath { Stop, Loop }
