/*
 * Lists a player's progress and advances it by steps or by an outright unlock. Both posts run
 * through AdvanceAsync, which differs only by its unlock flag: it checks the id against the
 * catalogue, then the body, and leaves the change itself to the store. The catalogue decides which
 * achievements exist and their totals, while the store holds only what each player has reached.
 * The player always comes from the token's claims, never from the request.
 */
using Flipside.Server.Auth;
using Flipside.Server.Contracts;
using Flipside.Server.Storage;

namespace Flipside.Server.Endpoints;

/// <summary>Achievements: additive steps and unlocks, never lowered, each request id counted once.</summary>
public static class AchievementEndpoints
{
    private const int BodyLimit = 1024;

    /// <summary>Maps the endpoints.</summary>
    public static void Map(WebApplication app)
    {
        var group = app.MapGroup("/v1/achievements").RequireAuthorization().WithTags("achievements");
        group.MapGet("", ListAsync).Produces<AchievementListResponse>();
        group.MapPost("/{id}/increment", (HttpContext http, string id, IGameStore store, AchievementCatalogue catalogue, TimeProvider clock, CancellationToken ct) =>
            AdvanceAsync(http, id, unlock: false, store, catalogue, clock, ct)).Reads<AchievementRequest>().Produces<AchievementResponse>().ProducesProblem(400).ProducesProblem(404);
        group.MapPost("/{id}/unlock", (HttpContext http, string id, IGameStore store, AchievementCatalogue catalogue, TimeProvider clock, CancellationToken ct) =>
            AdvanceAsync(http, id, unlock: true, store, catalogue, clock, ct)).Reads<AchievementRequest>().Produces<AchievementResponse>().ProducesProblem(400).ProducesProblem(404);
    }

    private static async Task<IResult> ListAsync(HttpContext http, IGameStore store, AchievementCatalogue catalogue, CancellationToken ct)
    {
        // Keyed by id for the lookups below, so the store must return one row per achievement; a
        // duplicate id would throw here.
        var progress = (await store.GetAchievementsAsync(Caller.Of(http.User).Key, ct)).ToDictionary(a => a.Id);
        // The catalogue drives the list: achievements without a row appear with 0 steps, and rows
        // whose id has left the catalogue are dropped. Steps are capped at the current total, so
        // 12 stored steps of 10 show as 10, and an unlock achievement (total 0) shows 0 steps even
        // when unlocked.
        var list = catalogue.All.Select(a => progress.TryGetValue(a.Id, out var row)
            ? new AchievementResponse(a.Id, Math.Min(row.Steps, a.TotalSteps), a.TotalSteps, row.Unlocked)
            : new AchievementResponse(a.Id, 0, a.TotalSteps, false)).ToList();
        return Results.Ok(new AchievementListResponse(list));
    }

    private static async Task<IResult> AdvanceAsync(HttpContext http, string id, bool unlock, IGameStore store, AchievementCatalogue catalogue, TimeProvider clock, CancellationToken ct)
    {
        // Answered before the body is read; the id match is case-sensitive.
        if (catalogue.TotalSteps(id) is not { } total)
        {
            return Problems.NotFound($"There is no achievement {id}.");
        }
        var (body, problem) = await Body.ReadAsync<AchievementRequest>(http.Request, BodyLimit, ct);
        if (problem is not null)
        {
            return problem;
        }
        if (!Validation.IsRequestId(body!.RequestId))
        {
            return Problems.BadRequest("requestId must be 1 to 64 printable ASCII characters.");
        }
        // Stays 0 for an unlock, whose body may carry steps without effect.
        var steps = 0;
        if (!unlock)
        {
            // A total of 0 marks an achievement that has no steps to add to.
            if (total == 0)
            {
                return Problems.BadRequest($"{id} is unlocked, not incremented.");
            }
            // Refuses a missing value as well as 0 and negatives, so an increment can never lower
            // the progress.
            if (body.Steps is not ({ } given and >= 1))
            {
                return Problems.BadRequest("steps must be a whole number, 1 or more.");
            }
            steps = given;
        }
        // The request id goes along so that a repeated post can be counted once; the total goes
        // along because the store does not read the catalogue.
        var row = await store.AdvanceAchievementAsync(Caller.Of(http.User).Key, id, body.RequestId!, steps, total, unlock, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        return Results.Ok(new AchievementResponse(id, Math.Min(row.Steps, total), total, row.Unlocked));
    }
}
