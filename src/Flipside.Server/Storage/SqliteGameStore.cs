using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Flipside.Server.Storage;

/// <summary>
/// The embedded default: one SQLite file in the data folder, in WAL mode, for one server process. The ranks live in
/// that process's memory and nothing tells a second process of the first one's writes, so a second server on the same
/// folder is refused (a lock file beside the database) rather than left to answer wrong ranks.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore, IDisposable
{
    /// <summary>The lock file beside the database.</summary>
    public const string LockFileName = "server.lock";

    private readonly string connectionString;
    private readonly FileStream lockFile;

    /// <summary>A store over the database file at the path (made when missing), held by this process alone.</summary>
    public SqliteGameStore(string path)
    {
        var lockPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, LockFileName);
        try
        {
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new ServerSetupException(
                $"Another server process is using {Path.GetDirectoryName(lockPath)}. The SQLite default serves one process; for several, give them one PostgreSQL (--database).");
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <inheritdoc/>
    public void Dispose() => lockFile.Dispose();

    /// <inheritdoc/>
    protected override string MigrationFolder => "sqlite";

    /// <inheritdoc/>
    protected override string Least => "MIN";

    /// <inheritdoc/>
    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        await using var command = Sql.Command(connection, null, "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000");
        await command.ExecuteNonQueryAsync(ct);
        return connection;
    }

    /// <inheritdoc/>
    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) =>
        // Not deferred: the write lock is taken at the start, so two writers never deadlock upgrading a read lock.
        await Task.FromResult(((SqliteConnection)connection).BeginTransaction(deferred: false));

    /// <inheritdoc/>
    protected override bool IsUniqueViolation(Exception fault) =>
        fault is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    /// <inheritdoc/>
    protected override Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    /// <inheritdoc/>
    public override async Task MigrateAsync(CancellationToken ct)
    {
        await using (var connection = await OpenAsync(ct))
        {
            await using var command = Sql.Command(connection, null, "PRAGMA journal_mode = WAL");
            await command.ExecuteNonQueryAsync(ct);
        }
        await base.MigrateAsync(ct);
    }

    /// <inheritdoc/>
    public override async Task<IReadOnlyList<ScoreRow>> SubmitScoresAsync(IReadOnlyList<ScoreRow> scores, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await BeginWriteAsync(connection, ct);
        var last = (await Sql.QueryAsync(connection, transaction, "UPDATE counters SET value = value + @n WHERE name = 'score_seq' RETURNING value",
            r => r.GetInt64(0), ct, ("n", (long)scores.Count)))[0];
        var seq = last - scores.Count;
        var results = new List<ScoreRow>(scores.Count);
        await using var upsert = Sql.Command(connection, transaction,
            """
            INSERT INTO scores (board, period, player_id, score, seq, reached_at) VALUES (@b, @p, @pl, @s, @q, @t)
            ON CONFLICT (board, period, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq, reached_at = excluded.reached_at
            WHERE excluded.score > scores.score
            """,
            ("b", ""), ("p", ""), ("pl", 0L), ("s", 0L), ("q", 0L), ("t", now));
        await using var read = Sql.Command(connection, transaction, "SELECT score, seq FROM scores WHERE board = @b AND period = @p AND player_id = @pl",
            ("b", ""), ("p", ""), ("pl", 0L));
        foreach (var score in scores)
        {
            upsert.Parameters["b"].Value = score.Board;
            upsert.Parameters["p"].Value = score.Period;
            upsert.Parameters["pl"].Value = score.PlayerId;
            upsert.Parameters["s"].Value = score.Score;
            upsert.Parameters["q"].Value = ++seq;
            await upsert.ExecuteNonQueryAsync(ct);
            read.Parameters["b"].Value = score.Board;
            read.Parameters["p"].Value = score.Period;
            read.Parameters["pl"].Value = score.PlayerId;
            await using var reader = await read.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            results.Add(score with { Score = reader.GetInt64(0), Seq = reader.GetInt64(1) });
        }
        await transaction.CommitAsync(ct);
        return results;
    }
}
