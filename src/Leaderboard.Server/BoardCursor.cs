using System.Globalization;

namespace Merla.Leaderboards.Server;

/// <summary>Where a page of the board ends: the last row's place in the board's order (score, then earlier timestamp, then id).</summary>
public readonly record struct BoardCursor(long Score, long Timestamp, long Id)
{
    /// <summary>"1130.639123456789.42", as a page's link carries it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Score}.{Timestamp}.{Id}");

    public static bool TryParse(string? text, out BoardCursor cursor)
    {
        cursor = default;
        var parts = (text ?? "").Split('.');
        if (parts.Length != 3) return false;
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long score)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long timestamp)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long id)) return false;
        cursor = new BoardCursor(score, timestamp, id);
        return true;
    }
}
