/*
 * Implements the storage interface once in SQL that both engines accept, leaving to the subclasses
 * the hooks declared first and the score batch. The instance keeps no state: each method opens its
 * own connection through OpenAsync, runs its text through the Sql helper and lets disposal release
 * everything. Single-statement methods pass no transaction, while migration, token rotation and
 * achievement progress go through BeginWriteAsync and must reach CommitAsync, or disposal rolls
 * their work back. Conflicts are read from row counts and RETURNING rows, or from a unique
 * violation, rather than from a check made beforehand. MigrateAsync has to finish before the other
 * methods can count on the tables, which is why StartupTasks awaits it first.
 */
using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Flipside.Server.Storage;

/// <summary>
/// The storage over a SQL engine: what both engines share. The engines differ in how a connection opens, how the
/// migrations are locked, the name of the smaller-of function and how a batch of scores is written.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>The folder of this engine's migration files among the embedded resources.</summary>
    protected abstract string MigrationFolder { get; }

    /// <summary>The engine's two-argument smaller-of function.</summary>
    protected abstract string Least { get; }

    /// <summary>Opens a pooled connection.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Begins a transaction that takes the write lock at once where the engine has one.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Whether the fault is a unique-key violation.</summary>
    protected abstract bool IsUniqueViolation(Exception fault);

    /// <summary>Holds off other processes' migrations until the transaction ends.</summary>
    protected abstract Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>Tells the other server processes, if any, that a player's name changed.</summary>
    protected virtual Task AnnounceRenameAsync(DbConnection connection, long id, CancellationToken ct) => Task.CompletedTask;

    /// <inheritdoc/>
    public virtual async Task MigrateAsync(CancellationToken ct)
    {
        var assembly = typeof(SqlGameStore).Assembly;
        // Embedded resource names join the folders with dots, so the engine's folder becomes part
        // of the prefix, and the closing dot keeps a folder whose name merely begins the same from
        // matching.
        var prefix = $"{assembly.GetName().Name}.Migrations.{MigrationFolder}.";
        // The version is the number before the first underscore, so a name such as 0010_x.sql
        // gives 10. Sorting by that number, not by text, puts 10 after 9 even without leading
        // zeros. A script whose name does not start with digits and an underscore makes int.Parse
        // throw, and the migration stops before it opens a connection.
        var files = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => (Name: n, Version: int.Parse(n[prefix.Length..].Split('_')[0], System.Globalization.CultureInfo.InvariantCulture)))
            .OrderBy(f => f.Version)
            .ToList();
        await using var connection = await OpenAsync(ct);
        await using var transaction = await BeginWriteAsync(connection, ct);
        // Taken before the applied versions are read: a second process waits here, then finds the
        // first one's versions recorded and skips those scripts. Reading first would let both run
        // the same script.
        await LockMigrationsAsync(connection, transaction, ct);
        await Sql.ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, applied_at bigint NOT NULL)", ct);
        // The value goes through Convert because the engines' providers need not return an integer
        // column as the same .NET type.
        var applied = (await Sql.QueryAsync(connection, transaction, "SELECT version FROM schema_migrations", r => Convert.ToInt32(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), ct)).ToHashSet();
        // Chosen by absence from the table, not by being above the highest version: with 1 and 3
        // recorded, a newly added 2 still runs.
        foreach (var file in files.Where(f => !applied.Contains(f.Version)))
        {
            using var stream = assembly.GetManifestResourceStream(file.Name)!;
            using var reader = new StreamReader(stream);
            await Sql.ExecuteAsync(connection, transaction, await reader.ReadToEndAsync(ct), ct);
            // Recorded in the same transaction as the script, so a script's effect and its version
            // row stand or fall together.
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)", ct,
                ("v", file.Version), ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        // One commit covers the whole run: when a later script fails, the earlier ones of this run
        // are rolled back too, and the next start tries them all again.
        await transaction.CommitAsync(ct);
    }

    /// <inheritdoc/>
    public async Task<bool> PingAsync(CancellationToken ct)
    {
        // Opening the connection sits inside the try, so an unreachable database answers false
        // just as a failed query does. Cancellation is not a DbException and still reaches the
        // caller.
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var command = Sql.Command(connection, null, "SELECT 1");
            return Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    /// <summary>
    /// The order is a contract with ReadPlayer, which reads by position; change the two together,
    /// along with the column list written out in ReadBoardPlayersAsync.
    /// </summary>
    private const string PlayerColumns = "id, public_id, display_name";

    private static PlayerRow ReadPlayer(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2));

    /// <inheritdoc/>
    public async Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var rows = await Sql.QueryAsync(connection, null, $"SELECT {PlayerColumns} FROM players WHERE device_id = @d", ReadPlayer, ct, ("d", deviceId));
        return rows.FirstOrDefault();
    }

    /// <inheritdoc/>
    public async Task<PlayerRow?> CreatePlayerAsync(string deviceId, string publicId, string displayName, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        try
        {
            // ON CONFLICT covers the device only: a device that already has a player gives no row
            // and no error, while a clash on the name raises a unique violation. The name is
            // compared through Validation.NameKey, not as displayed.
            var rows = await Sql.QueryAsync(connection, null,
                $"INSERT INTO players (public_id, device_id, display_name, name_key, created_at) VALUES (@p, @d, @n, @k, @t) ON CONFLICT (device_id) DO NOTHING RETURNING {PlayerColumns}",
                ReadPlayer, ct, ("p", publicId), ("d", deviceId), ("n", displayName), ("k", Validation.NameKey(displayName)), ("t", now));
            if (rows.Count == 1)
            {
                return rows[0];
            }
        }
        catch (DbException fault) when (IsUniqueViolation(fault))
        {
            // The name is taken, unless the same device was made meanwhile under that very name.
        }
        // Reached when the insert gave no row or hit a taken name, and this lookup tells the two
        // apart: a row is the player another request made for the device, none means the name
        // belongs to someone else. The insert ran outside an explicit transaction, so its failure
        // leaves the connection usable for this query.
        var existing = await Sql.QueryAsync(connection, null, $"SELECT {PlayerColumns} FROM players WHERE device_id = @d", ReadPlayer, ct, ("d", deviceId));
        return existing.FirstOrDefault();
    }

    /// <inheritdoc/>
    public async Task<PlayerRow?> GetPlayerAsync(long id, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var rows = await Sql.QueryAsync(connection, null, $"SELECT {PlayerColumns} FROM players WHERE id = @i", ReadPlayer, ct, ("i", id));
        return rows.FirstOrDefault();
    }

    /// <inheritdoc/>
    public async Task<PlayerRow?> FindByPublicIdAsync(string publicId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var rows = await Sql.QueryAsync(connection, null, $"SELECT {PlayerColumns} FROM players WHERE public_id = @p", ReadPlayer, ct, ("p", publicId));
        return rows.FirstOrDefault();
    }

    /// <inheritdoc/>
    public async Task<bool> RenameAsync(long id, string displayName, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        try
        {
            // Uniqueness rests on the database's key, so two players racing for one name cannot
            // both get it. A player changing only the look of their own name does not clash with
            // their own row.
            await Sql.ExecuteAsync(connection, null, "UPDATE players SET display_name = @n, name_key = @k WHERE id = @i", ct,
                ("n", displayName), ("k", Validation.NameKey(displayName)), ("i", id));
            // Sent after the update has taken effect, so a process that reloads the player on
            // hearing it reads the new name. A taken name jumps to the catch and announces
            // nothing.
            await AnnounceRenameAsync(connection, id, ct);
            return true;
        }
        catch (DbException fault) when (IsUniqueViolation(fault))
        {
            return false;
        }
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyDictionary<long, PlayerRow>> GetPlayersAsync(IReadOnlyCollection<long> ids, CancellationToken ct)
    {
        // Without this the text would hold an empty IN list, which PostgreSQL rejects as a syntax
        // error.
        if (ids.Count == 0)
        {
            return new Dictionary<long, PlayerRow>();
        }
        // One parameter per id: a page holds at most a hundred.
        var names = ids.Select((_, i) => "@i" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var parameters = ids.Select((id, i) => ("i" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), (object?)id)).ToArray();
        await using var connection = await OpenAsync(ct);
        var rows = await Sql.QueryAsync(connection, null, $"SELECT {PlayerColumns} FROM players WHERE id IN ({string.Join(", ", names)})", ReadPlayer, ct, parameters);
        // Ids without a player are simply absent from the result, so callers must look up with
        // care. A repeated id does no harm, since IN returns its row once and the keys stay
        // distinct.
        return rows.ToDictionary(r => r.Id);
    }

    /// <inheritdoc/>
    public async Task AddRefreshTokenAsync(string hash, long playerId, long expiresAt, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // used_at is not set here; RotateRefreshTokenAsync treats a token as live only while that
        // column is null.
        await Sql.ExecuteAsync(connection, null, "INSERT INTO refresh_tokens (token_hash, player_id, expires_at) VALUES (@h, @p, @e)", ct,
            ("h", hash), ("p", playerId), ("e", expiresAt));
    }

    /// <inheritdoc/>
    public async Task<RefreshOutcome> RotateRefreshTokenAsync(string hash, string newHash, long now, long newExpiresAt, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Spending the old token and storing its successor share a transaction, so a failure
        // between them does not leave the player with a spent token and no replacement.
        await using var transaction = await BeginWriteAsync(connection, ct);
        // Check and mark are one statement, so of two requests bringing the same token only one
        // gets a row back. The expiry is exclusive: a token whose expires_at equals now is already
        // dead.
        var spent = await Sql.QueryAsync(connection, transaction,
            "UPDATE refresh_tokens SET used_at = @now WHERE token_hash = @h AND used_at IS NULL AND expires_at > @now RETURNING player_id",
            r => r.GetInt64(0), ct, ("h", hash), ("now", now));
        if (spent.Count == 1)
        {
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO refresh_tokens (token_hash, player_id, expires_at) VALUES (@h, @p, @e)", ct,
                ("h", newHash), ("p", spent[0]), ("e", newExpiresAt));
            await transaction.CommitAsync(ct);
            return new RefreshOutcome(spent[0], Reused: false);
        }
        // No live token matched, which leaves three cases: the hash is unknown, the token expired
        // unspent, or it was spent before. Only the last has used_at set, and it counts as reuse
        // even after its expiry.
        var known = await Sql.QueryAsync(connection, transaction, "SELECT player_id, used_at FROM refresh_tokens WHERE token_hash = @h",
            r => (Player: r.GetInt64(0), Used: !r.IsDBNull(1)), ct, ("h", hash));
        if (known.Count == 1 && known[0].Used)
        {
            // A spent token came back: someone holds a copy. Revoke what the player has, so the copy is worth nothing.
            await Sql.ExecuteAsync(connection, transaction, "UPDATE refresh_tokens SET used_at = @now WHERE player_id = @p AND used_at IS NULL", ct,
                ("now", now), ("p", known[0].Player));
            await transaction.CommitAsync(ct);
            return new RefreshOutcome(null, Reused: true);
        }
        // Unknown or expired unspent: nothing was changed, and the player's other tokens stay
        // live.
        await transaction.CommitAsync(ct);
        return new RefreshOutcome(null, Reused: false);
    }

    /// <summary>
    /// ReadSave takes these by position, so the order of the two must stay in step.
    /// </summary>
    private const string SaveColumns = "name, version, data, description, played_time, modified_at, deleted";

    /// <summary>
    /// Data is null once a save is deleted, hence the null check; the deleted flag is stored as a
    /// number, 0 or 1.
    /// </summary>
    private static SaveRow ReadSave(DbDataReader r) => new(
        r.GetString(0), r.GetInt64(1), r.IsDBNull(2) ? null : (byte[])r.GetValue(2), r.GetString(3), r.GetDouble(4), r.GetInt64(5), r.GetInt64(6) != 0);

    /// <inheritdoc/>
    public async Task<SaveRow?> GetSaveAsync(long playerId, string name, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var rows = await Sql.QueryAsync(connection, null, $"SELECT {SaveColumns} FROM saves WHERE player_id = @p AND name = @n", ReadSave, ct, ("p", playerId), ("n", name));
        return rows.FirstOrDefault();
    }

    /// <inheritdoc/>
    public async Task<SaveRow?> PutSaveAsync(long playerId, string name, long? expectedVersion, byte[] data, string description, double playedTime, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        var parameters = new (string, object?)[] { ("p", playerId), ("n", name), ("d", data), ("s", description), ("t", playedTime), ("m", now), ("v", expectedVersion) };
        // With no expected version the insert starts at 1, or revives a deleted row by counting
        // on: deleted at version 4, it returns as 5. A live row fails the WHERE and returns
        // nothing. With an expected version of 4, only a live row at exactly 4 is written,
        // becoming 5. The test and the write are one statement, so of two writers holding the same
        // version one wins.
        var text = expectedVersion is null
            ? $"""
              INSERT INTO saves (player_id, name, version, data, description, played_time, modified_at, deleted)
              VALUES (@p, @n, 1, @d, @s, @t, @m, 0)
              ON CONFLICT (player_id, name) DO UPDATE SET version = saves.version + 1, data = excluded.data,
                  description = excluded.description, played_time = excluded.played_time, modified_at = excluded.modified_at, deleted = 0
              WHERE saves.deleted = 1
              RETURNING {SaveColumns}
              """
            : $"""
              UPDATE saves SET version = version + 1, data = @d, description = @s, played_time = @t, modified_at = @m
              WHERE player_id = @p AND name = @n AND version = @v AND deleted = 0
              RETURNING {SaveColumns}
              """;
        var rows = await Sql.QueryAsync(connection, null, text, ReadSave, ct, parameters);
        // No returned row means the condition failed, and the caller sees the null as a conflict.
        return rows.FirstOrDefault();
    }

    /// <inheritdoc/>
    public async Task<bool> DeleteSaveAsync(long playerId, string name, long? expectedVersion, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // The row stays as a marker with its data dropped, and the version still rises: a live
        // save at 3 becomes a deleted one at 4, so a client still holding 3 can no longer match
        // it.
        var changed = await Sql.ExecuteAsync(connection, null,
            "UPDATE saves SET version = version + 1, data = NULL, deleted = 1, modified_at = @m WHERE player_id = @p AND name = @n AND deleted = 0"
            + (expectedVersion is null ? "" : " AND version = @v"),
            ct, ("p", playerId), ("n", name), ("m", now), ("v", expectedVersion));
        // Without an expected version, a save that is missing or already deleted also counts as
        // success, so the call can be repeated. With one, zero changed rows means a wrong version,
        // a missing save or a deleted one, and the answer is false.
        return changed == 1 || expectedVersion is null;
    }

    private static AchievementRow ReadAchievement(DbDataReader r) => new(r.GetString(0), Convert.ToInt32(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture) != 0);

    /// <inheritdoc/>
    public async Task<IReadOnlyList<AchievementRow>> GetAchievementsAsync(long playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await Sql.QueryAsync(connection, null, "SELECT id, steps, unlocked FROM achievements WHERE player_id = @p", ReadAchievement, ct, ("p", playerId));
    }

    /// <inheritdoc/>
    public async Task<AchievementRow> AdvanceAchievementAsync(long playerId, string id, string requestId, int steps, int totalSteps, bool unlock, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await BeginWriteAsync(connection, ct);
        // This row claims the request id: 1 the first time, 0 on a repeat, which then skips the
        // progress below. It shares the transaction with the progress, so a failure withdraws the
        // claim too and a retry still counts.
        var fresh = await Sql.ExecuteAsync(connection, transaction,
            "INSERT INTO achievement_requests (player_id, request_id, achievement_id, created_at) VALUES (@p, @r, @a, @t) ON CONFLICT (player_id, request_id) DO NOTHING",
            ct, ("p", playerId), ("r", requestId), ("a", id), ("t", now));
        if (fresh == 1)
        {
            // The value for a player with no row yet: 4 steps of 10 give 4, 12 are cut to 10, and
            // an unlock goes straight to the total.
            var reached = unlock ? totalSteps : Math.Min(totalSteps, steps);
            // An existing row adds the delta instead: at 8 of 10, 4 more steps give the smaller of
            // 10 and 12, so 10, and unlock it. An unlock passes the whole total as delta, which
            // fills the steps from any count of zero or more. The CASE tests the old flag first,
            // so an achievement once unlocked never locks again.
            await Sql.ExecuteAsync(connection, transaction,
                $"""
                INSERT INTO achievements (player_id, id, steps, unlocked, updated_at) VALUES (@p, @a, @s, @u, @t)
                ON CONFLICT (player_id, id) DO UPDATE SET
                    steps = {Least}(@total, achievements.steps + @delta),
                    unlocked = CASE WHEN achievements.unlocked = 1 OR @u = 1 OR achievements.steps + @delta >= @total THEN 1 ELSE 0 END,
                    updated_at = excluded.updated_at
                """,
                ct, ("p", playerId), ("a", id), ("s", reached), ("u", unlock || (totalSteps > 0 && reached >= totalSteps) ? 1 : 0), ("t", now),
                ("total", totalSteps), ("delta", unlock ? totalSteps : steps));
        }
        // Read back inside the transaction, so the answer holds the clamped result just written,
        // or for a repeated request the progress as it now stands.
        var rows = await Sql.QueryAsync(connection, transaction, "SELECT id, steps, unlocked FROM achievements WHERE player_id = @p AND id = @a", ReadAchievement, ct, ("p", playerId), ("a", id));
        await transaction.CommitAsync(ct);
        // A request id seen before for another achievement leaves this one as it stands, possibly without a row yet.
        return rows.FirstOrDefault() ?? new AchievementRow(id, 0, false);
    }

    /// <inheritdoc/>
    public abstract Task<IReadOnlyList<ScoreRow>> SubmitScoresAsync(IReadOnlyList<ScoreRow> scores, long now, CancellationToken ct);

    /// <inheritdoc/>
    public async IAsyncEnumerable<PlayerRow> ReadBoardPlayersAsync(string board, [EnumeratorCancellation] CancellationToken ct)
    {
        // Rows are streamed, not collected: the connection stays taken until the caller finishes
        // or disposes the enumeration, so slow work per row holds it longer.
        await using var connection = await OpenAsync(ct);
        await using var command = Sql.Command(connection, null,
            "SELECT p.id, p.public_id, p.display_name FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = @b AND s.period = 'all'", ("b", board));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            yield return ReadPlayer(reader);
        }
    }

    /// <inheritdoc/>
    public async IAsyncEnumerable<ScoreRow> ReadBoardAsync(string board, string period, [EnumeratorCancellation] CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        // Equal scores are ordered by the lower seq: 500 with seq 7 comes before 500 with seq 9,
        // so whoever reached the score first ranks higher. Board and period are fixed by the
        // filter, so each row takes them from the arguments.
        await using var command = Sql.Command(connection, null,
            "SELECT player_id, score, seq FROM scores WHERE board = @b AND period = @p ORDER BY score DESC, seq", ("b", board), ("p", period));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            yield return new ScoreRow(board, period, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        }
    }
}
