using System.Data.Common;
using System.Globalization;
using System.Text;
using Npgsql;

namespace Flipside.Server.Storage;

/// <summary>
/// The deployment engine: PostgreSQL, shared by any number of server processes. Score batches are one statement over
/// arrays, and each commit tells every process what improved (NOTIFY on <see cref="ScoreChannel"/>).
/// </summary>
public sealed class PostgresGameStore : SqlGameStore, IAsyncDisposable
{
    /// <summary>The channel on which committed improvements are announced.</summary>
    public const string ScoreChannel = "flipside_scores";

    /// <summary>The channel on which renames are announced (the payload is the player's internal id).</summary>
    public const string PlayerChannel = "flipside_players";

    // A notification's payload must stay under 8000 bytes.
    private const int PayloadLimit = 7000;

    private readonly NpgsqlDataSource dataSource;

    /// <summary>A store over the database the connection string names.</summary>
    public PostgresGameStore(string connectionString)
    {
        ConnectionString = connectionString;
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>The connection string, for the notification listener's own connection.</summary>
    public string ConnectionString { get; }

    /// <inheritdoc/>
    protected override string MigrationFolder => "postgres";

    /// <inheritdoc/>
    protected override string Least => "LEAST";

    /// <inheritdoc/>
    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    /// <inheritdoc/>
    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct) => await connection.BeginTransactionAsync(ct);

    /// <inheritdoc/>
    protected override bool IsUniqueViolation(Exception fault) => fault is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <inheritdoc/>
    protected override async Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await Sql.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7214398021)", ct);

    /// <inheritdoc/>
    protected override async Task AnnounceRenameAsync(DbConnection connection, long id, CancellationToken ct) =>
        await Sql.ExecuteAsync(connection, null, "SELECT pg_notify(@c, @m)", ct, ("c", PlayerChannel), ("m", id.ToString(CultureInfo.InvariantCulture)));

    /// <inheritdoc/>
    public override async Task<IReadOnlyList<ScoreRow>> SubmitScoresAsync(IReadOnlyList<ScoreRow> scores, long now, CancellationToken ct)
    {
        var boards = scores.Select(s => s.Board).ToArray();
        var periods = scores.Select(s => s.Period).ToArray();
        var players = scores.Select(s => s.PlayerId).ToArray();
        var values = scores.Select(s => s.Score).ToArray();
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The rows go in key order, so two batches that share players lock them in the same order and never deadlock.
        var improved = await Sql.QueryAsync(connection, transaction,
            """
            INSERT INTO scores AS s (board, period, player_id, score, seq, reached_at)
            SELECT b, p, pl, sc, nextval('score_seq'), @t
            FROM (SELECT * FROM unnest(@b::text[], @p::text[], @pl::bigint[], @sc::bigint[]) AS u(b, p, pl, sc) ORDER BY b, p, pl) AS ordered
            ON CONFLICT (board, period, player_id) DO UPDATE SET score = excluded.score, seq = excluded.seq, reached_at = excluded.reached_at
            WHERE excluded.score > s.score
            RETURNING board, period, player_id, score, seq
            """,
            r => new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)), ct,
            ("t", now), ("b", boards), ("p", periods), ("pl", players), ("sc", values));
        var standing = improved.ToDictionary(s => (s.Board, s.Period, s.PlayerId));
        if (standing.Count < scores.Count)
        {
            var rest = scores.Where(s => !standing.ContainsKey((s.Board, s.Period, s.PlayerId))).ToList();
            var kept = await Sql.QueryAsync(connection, transaction,
                """
                SELECT s.board, s.period, s.player_id, s.score, s.seq
                FROM scores s JOIN unnest(@b::text[], @p::text[], @pl::bigint[]) AS u(b, p, pl) ON s.board = u.b AND s.period = u.p AND s.player_id = u.pl
                """,
                r => new ScoreRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)), ct,
                ("b", rest.Select(s => s.Board).ToArray()), ("p", rest.Select(s => s.Period).ToArray()), ("pl", rest.Select(s => s.PlayerId).ToArray()));
            foreach (var row in kept)
            {
                standing[(row.Board, row.Period, row.PlayerId)] = row;
            }
        }
        foreach (var payload in Payloads(improved))
        {
            await Sql.ExecuteAsync(connection, transaction, "SELECT pg_notify(@c, @m)", ct, ("c", ScoreChannel), ("m", payload));
        }
        await transaction.CommitAsync(ct);
        return scores.Select(s => standing[(s.Board, s.Period, s.PlayerId)]).ToList();
    }

    /// <summary>The improvements as notification payloads: a line per entry, board, period, player, score and seq by tabs.</summary>
    public static IEnumerable<string> Payloads(IEnumerable<ScoreRow> rows)
    {
        var text = new StringBuilder();
        foreach (var row in rows)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"{row.Board}\t{row.Period}\t{row.PlayerId}\t{row.Score}\t{row.Seq}\n");
            if (text.Length + line.Length > PayloadLimit)
            {
                yield return text.ToString();
                text.Clear();
            }
            text.Append(line);
        }
        if (text.Length > 0)
        {
            yield return text.ToString();
        }
    }

    /// <summary>Reads a payload of <see cref="Payloads"/> back; malformed lines are skipped.</summary>
    public static IEnumerable<ScoreRow> ParsePayload(string payload)
    {
        foreach (var line in payload.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 5
                && long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var player)
                && long.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)
                && long.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seq))
            {
                yield return new ScoreRow(parts[0], parts[1], player, score, seq);
            }
        }
    }

    /// <inheritdoc/>
    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
