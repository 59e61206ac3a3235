namespace Merla.Leaderboards.Server;

/// <summary>Run ids as the board keeps them: one text per UUID, so "{A-B}" and "a-b" are the same run.</summary>
internal static class RunIds
{
    public static string Canonical(Guid id) => id.ToString("D");
}
