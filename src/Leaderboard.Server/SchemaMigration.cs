namespace Merla.Leaderboards.Server;

/// <summary>One numbered change of the board's schema, applied once and recorded with its number.</summary>
internal sealed record SchemaMigration(int Version, string Name, IReadOnlyList<MigrationStep> Steps);
