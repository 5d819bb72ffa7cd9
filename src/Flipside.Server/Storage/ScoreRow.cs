namespace Flipside.Server.Storage;

/// <summary>A leaderboard entry: a player's best on one board and period, and the order in which it was reached.</summary>
public readonly record struct ScoreRow(string Board, string Period, long PlayerId, long Score, long Seq);
