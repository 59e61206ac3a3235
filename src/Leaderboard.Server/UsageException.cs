namespace Merla.Leaderboards.Server;

/// <summary>A command line that cannot be run as given; reported with exit code 2.</summary>
internal sealed class UsageException(string message) : Exception(message);
