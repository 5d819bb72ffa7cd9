/*
 * Takes scores for known boards and answers pages and single ranks from ranked boards held in
 * memory. A post is validated, checked by the run verifier and only then written, after which its
 * rank is read back from the same ranked board. The three reads start in Open, which checks board,
 * limit and period and yields either a loaded board or a problem; the two page calls then share
 * PageAsync. Ranked rows know players by internal key, and the player cards translate between
 * those keys and public ids and names.
 */
using Flipside.Server.Auth;
using Flipside.Server.Contracts;
using Flipside.Server.Ranking;
using Flipside.Server.Runs;

namespace Flipside.Server.Endpoints;

/// <summary>Leaderboards: best-only posts, ranks from the in-process ranked boards, names from the player cards.</summary>
public static class LeaderboardEndpoints
{
    /// <summary>The boards the server keeps.</summary>
    public static readonly IReadOnlySet<string> Boards = new HashSet<string>(StringComparer.Ordinal) { "leaderboard_longest_run" };

    /// <summary>The highest score: the largest whole number a JSON reader keeps exactly.</summary>
    public const long MaxScore = (1L << 53) - 1;

    // A run log of a long run, with room to spare.
    private const int BodyLimit = 1024 * 1024 + 4096;

    /// <summary>Maps the endpoints.</summary>
    public static void Map(WebApplication app)
    {
        var group = app.MapGroup("/v1/leaderboards/{board}").RequireAuthorization().WithTags("leaderboards");
        group.MapPost("/scores", PostAsync).Reads<ScoreRequest>().Produces<ScoreResponse>().ProducesProblem(400).ProducesProblem(404).ProducesProblem(422);
        group.MapGet("/top", TopAsync).Produces<LeaderboardPage>().ProducesProblem(400).ProducesProblem(404);
        group.MapGet("/around-me", AroundMeAsync).Produces<LeaderboardPage>().ProducesProblem(400).ProducesProblem(404);
        group.MapGet("/players/{playerId}", PlayerAsync).Produces<PlayerRankResponse>().ProducesProblem(404);

        // How far the checking of posted runs is: what a monitor (or a test) waits on before it reads the boards.
        app.MapGet("/v1/runs/verification", (IRunVerifier verifier) =>
        {
            var c = verifier.Counts;
            return Results.Ok(new RunVerificationResponse(c.Mode, c.Waiting, c.Accepted, c.Refused));
        }).RequireAuthorization().WithTags("runs").Produces<RunVerificationResponse>();
    }

    private static async Task<IResult> PostAsync(HttpContext http, string board, string? period, RankIndexes ranks, ScoreWriter writer,
        IRunVerifier verifier, TimeProvider clock, CancellationToken ct)
    {
        if (!Boards.Contains(board))
        {
            return Problems.NotFound($"There is no board {board}.");
        }
        // The period only selects which best and rank the answer reports; the write further down
        // is not given it. When there is no error the key is set, which the later key! relies on.
        var (key, periodError) = BoardPeriod.Parse(period, null, clock.GetUtcNow());
        if (periodError is not null)
        {
            return Problems.BadRequest(periodError);
        }
        var (body, problem) = await Body.ReadAsync<ScoreRequest>(http.Request, BodyLimit, ct);
        if (problem is not null)
        {
            return problem;
        }
        // Refuses a missing score, a negative one and anything above 9007199254740991; 0 is a
        // valid score.
        if (body!.Score is not ({ } score and >= 0 and <= MaxScore))
        {
            return Problems.BadRequest($"score must be a whole number from 0 to {MaxScore}.");
        }
        if (!Validation.IsRequestId(body.RequestId))
        {
            return Problems.BadRequest("requestId must be 1 to 64 printable ASCII characters.");
        }
        var caller = Caller.Of(http.User);
        // Awaited before anything is written, so a refused run leaves the boards untouched. The
        // claim names the player from the token, not from the body.
        var verdict = await verifier.VerifyAsync(new RunClaim(caller.PlayerId, board, score, body.RunLog), ct);
        if (!verdict.Accepted)
        {
            return Problems.Make(422, "run-rejected", "Run rejected", verdict.Reason ?? "The run log does not back the score.");
        }
        // Load the board before the post lands, so its rank is there to read.
        var ranked = await ranks.GetAsync(board, key!, ct);
        var best = await writer.SubmitAsync(board, caller.Key, score, ct);
        var standing = ranked.Find(caller.Key);
        // The best comes from the writer's result for the asked period, else from the caller's row
        // on the ranked board, else it is the posted score. A rank of 0 means the caller has no
        // row there, as real ranks start at 1.
        return Results.Ok(new ScoreResponse(best.TryGetValue(key!, out var kept) ? kept : standing?.Entry.Score ?? score, standing?.Rank ?? 0));
    }

    private static async Task<IResult> TopAsync(string board, string? period, string? day, string? limit, PlayerCards cards, RankIndexes ranks, TimeProvider clock, CancellationToken ct)
    {
        var (ranked, count, problem) = await Open(board, period, day, limit, ranks, clock, ct);
        return problem ?? Results.Ok(await PageAsync(ranked!, 1, count, cards, ct));
    }

    private static async Task<IResult> AroundMeAsync(HttpContext http, string board, string? period, string? day, string? limit, PlayerCards cards, RankIndexes ranks,
        TimeProvider clock, CancellationToken ct)
    {
        var (ranked, count, problem) = await Open(board, period, day, limit, ranks, clock, ct);
        if (problem is not null)
        {
            return problem;
        }
        // Null when the caller has no score on this board; the page then starts at rank 1, the
        // same as the top page.
        var mine = ranked!.Find(Caller.Of(http.User).Key);
        var from = 1;
        // With a count of 10 on a board of 200, rank 50 gives 46 to 55 and rank 198 gives 191 to
        // 200. On a board of 5 the inner value is -4, so the outer Max has to come last to bring
        // it back to 1.
        if (mine is { Rank: var rank })
        {
            // The caller in the middle (above the middle for an even count), moved in at either end of the board.
            from = Math.Max(1, Math.Min(rank - (count - 1) / 2, ranked.Count - count + 1));
        }
        return Results.Ok(await PageAsync(ranked, from, count, cards, ct));
    }

    private static async Task<IResult> PlayerAsync(string board, string playerId, string? period, string? day, PlayerCards cards, RankIndexes ranks, TimeProvider clock, CancellationToken ct)
    {
        // This call has no limit parameter; null makes Open use its default, which is discarded.
        var (ranked, _, problem) = await Open(board, period, day, null, ranks, clock, ct);
        if (problem is not null)
        {
            return problem;
        }
        // Runs from cheap to costly: the length check spares a lookup for overlong ids, then the
        // public id becomes the internal key, then the board is searched. An unknown player and
        // one without a score get the same answer.
        if (playerId.Length > 64 || await cards.FindIdAsync(playerId, ct) is not { } id || ranked!.Find(id) is not { } found)
        {
            return Problems.NotFound($"The player {playerId} has no score on {board}.");
        }
        return Results.Ok(new PlayerRankResponse(found.Rank, found.Entry.Score));
    }

    private static async Task<(RankedBoard? Board, int Limit, IResult? Problem)> Open(string board, string? period, string? day, string? limit, RankIndexes ranks, TimeProvider clock, CancellationToken ct)
    {
        // Keeps unknown names from reaching the rank indexes, so only listed boards are ever
        // loaded.
        if (!Boards.Contains(board))
        {
            return (null, 0, Problems.NotFound($"There is no board {board}."));
        }
        var count = 10;
        // NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail while "007" reads as
        // 7. Without a limit the 10 above stands.
        if (limit is not null && (!int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) || count is < 1 or > 100))
        {
            return (null, 0, Problems.BadRequest("limit must be a whole number from 1 to 100."));
        }
        var (key, error) = BoardPeriod.Parse(period, day, clock.GetUtcNow());
        if (error is not null)
        {
            return (null, 0, Problems.BadRequest(error));
        }
        return (await ranks.GetAsync(board, key!, ct), count, null);
    }

    private static async Task<LeaderboardPage> PageAsync(RankedBoard board, int from, int count, PlayerCards cards, CancellationToken ct)
    {
        var total = board.Count;
        var rows = board.Page(from, count);
        // One call fetches the cards of the whole page instead of one per row.
        var players = await cards.GetAsync(rows.Select(r => r.Entry.Player).ToList(), ct);
        // A row whose player has no card is left out. The others keep their ranks, so a page can
        // have a gap or be shorter than asked, while the total still counts that row.
        var entries = rows.Where(r => players.ContainsKey(r.Entry.Player))
            .Select(r => new LeaderboardEntry(r.Rank, players[r.Entry.Player].PublicId, players[r.Entry.Player].DisplayName, r.Entry.Score))
            .ToList();
        return new LeaderboardPage(entries, total);
    }
}
