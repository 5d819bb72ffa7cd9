namespace Flipside.Server.Storage;

/// <summary>
/// The server's storage. Every method is one transaction, so several server processes over one database stay
/// consistent without talking to each other.
/// </summary>
public interface IGameStore
{
    /// <summary>Brings the schema up to date.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Whether the database answers.</summary>
    Task<bool> PingAsync(CancellationToken ct);

    /// <summary>The player of a device, or null on its first use.</summary>
    Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct);

    /// <summary>Makes the player of a device; null when the name is taken. A device made meanwhile by another request wins.</summary>
    Task<PlayerRow?> CreatePlayerAsync(string deviceId, string publicId, string displayName, long now, CancellationToken ct);

    /// <summary>A player by the internal id.</summary>
    Task<PlayerRow?> GetPlayerAsync(long id, CancellationToken ct);

    /// <summary>A player by the public id.</summary>
    Task<PlayerRow?> FindByPublicIdAsync(string publicId, CancellationToken ct);

    /// <summary>Renames a player; false when the name is taken by another.</summary>
    Task<bool> RenameAsync(long id, string displayName, CancellationToken ct);

    /// <summary>The public ids and names of players, for a leaderboard page.</summary>
    Task<IReadOnlyDictionary<long, PlayerRow>> GetPlayersAsync(IReadOnlyCollection<long> ids, CancellationToken ct);

    /// <summary>Keeps the hash of a new refresh token.</summary>
    Task AddRefreshTokenAsync(string hash, long playerId, long expiresAt, CancellationToken ct);

    /// <summary>Spends a refresh token and keeps its successor, in one step.</summary>
    Task<RefreshOutcome> RotateRefreshTokenAsync(string hash, string newHash, long now, long newExpiresAt, CancellationToken ct);

    /// <summary>A saved game, deleted ones included (their data null).</summary>
    Task<SaveRow?> GetSaveAsync(long playerId, string name, CancellationToken ct);

    /// <summary>Writes a save when the version matches (expectedVersion null: only when none stands); null on a conflict.</summary>
    Task<SaveRow?> PutSaveAsync(long playerId, string name, long? expectedVersion, byte[] data, string description, double playedTime, long now, CancellationToken ct);

    /// <summary>Deletes a save (when the version matches, if one is given); false on a conflict.</summary>
    Task<bool> DeleteSaveAsync(long playerId, string name, long? expectedVersion, long now, CancellationToken ct);

    /// <summary>A player's achievement progress.</summary>
    Task<IReadOnlyList<AchievementRow>> GetAchievementsAsync(long playerId, CancellationToken ct);

    /// <summary>Adds steps (clamped at the total) and the unlock, once per request id; answers with the progress.</summary>
    Task<AchievementRow> AdvanceAchievementAsync(long playerId, string id, string requestId, int steps, int totalSteps, bool unlock, long now, CancellationToken ct);

    /// <summary>Keeps each score where it beats the stored best, in one transaction; answers with the best that stands for each.</summary>
    Task<IReadOnlyList<ScoreRow>> SubmitScoresAsync(IReadOnlyList<ScoreRow> scores, long now, CancellationToken ct);

    /// <summary>The players with an entry on the board's all-time period.</summary>
    IAsyncEnumerable<PlayerRow> ReadBoardPlayersAsync(string board, CancellationToken ct);

    /// <summary>Every entry of one board and period, best first.</summary>
    IAsyncEnumerable<ScoreRow> ReadBoardAsync(string board, string period, CancellationToken ct);
}
