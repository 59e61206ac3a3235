namespace Merla.CommandLines;

/// <summary>A command line that cannot be run as given; reported with exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
