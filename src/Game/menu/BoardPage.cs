/// <summary>What one read of the best scores brings: the rankings on offer, the one read and its rows.</summary>
public sealed record BoardPage(IReadOnlyList<BoardRanking> Rankings, BoardRanking Ranking, IReadOnlyList<LeaderboardRow> Rows);
