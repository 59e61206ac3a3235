namespace Merla.Leaderboards.Server;

/// <summary>The database's schema is not the one this build of the service reads and writes; the message says what to run.</summary>
public sealed class SchemaVersionException(string message) : Exception(message);
