/*
 * Reads, writes and deletes one named save of the calling player over HTTP, holding no state of
 * its own. Each handler first runs Check, which identifies the caller and refuses another player's
 * id or a bad name. A write then has Precondition turn its If-Match or If-None-Match header into
 * an expected version, and passes that to the store together with the change. When the store
 * declines, ConflictAsync reads the save again and answers 409 with what stands, so the client can
 * settle the difference and try again.
 */
using System.Globalization;
using Flipside.Server.Auth;
using Flipside.Server.Contracts;
using Flipside.Server.Storage;

namespace Flipside.Server.Endpoints;

/// <summary>
/// Saved games with versions: a write names the version it was based on (If-Match) or that it creates one
/// (If-None-Match: *); a stale one gets 409 with the version that stands, so the game's own conflict rule decides.
/// </summary>
public static class SaveEndpoints
{
    /// <summary>Most bytes of one saved game.</summary>
    public const int MaxDataBytes = 256 * 1024;

    // Base64 of the data, each character possibly written as a six-character \u escape (common JSON writers escape + and /), plus the
    // description and the JSON around them.
    private const int BodyLimit = (MaxDataBytes + 2) / 3 * 4 * 6 + 16 * 1024;

    /// <summary>Maps the endpoints, under /v1/saves for the caller and /v1/players/{playerId}/saves for anyone's.</summary>
    public static void Map(WebApplication app)
    {
        foreach (var prefix in new[] { "/v1/saves/{name}", "/v1/players/{playerId}/saves/{name}" })
        {
            var group = app.MapGroup(prefix).RequireAuthorization().WithTags("saves");
            group.MapGet("", GetAsync).Produces<SaveResponse>().ProducesProblem(404).ProducesProblem(403);
            group.MapPut("", PutAsync).Reads<SaveWriteRequest>().Produces<SaveResponse>().ProducesProblem(409).ProducesProblem(413).ProducesProblem(428);
            group.MapDelete("", DeleteAsync).Produces(204).ProducesProblem(409);
        }
    }

    /// <summary>
    /// Null means the request may go on, with caller set. A null playerId means the caller's own
    /// saves; one that is given must equal the caller's id exactly, case included. The handlers
    /// then use caller.Key for storage, so playerId never selects whose save is touched.
    /// </summary>
    private static IResult? Check(HttpContext http, string name, string? playerId, out Caller caller)
    {
        caller = Caller.Of(http.User);
        if (playerId is not null && playerId != caller.PlayerId)
        {
            return Problems.Forbidden();
        }
        return Validation.IsSaveName(name) ? null : Problems.BadRequest("The save name must be 1 to 64 characters of A-Z a-z 0-9 - _ .");
    }

    private static async Task<IResult> GetAsync(HttpContext http, string name, string? playerId, IGameStore store, CancellationToken ct)
    {
        if (Check(http, name, playerId, out var caller) is { } problem)
        {
            return problem;
        }
        var save = await store.GetSaveAsync(caller.Key, name, ct);
        // A deleted save can still come back as a row marked Deleted; the reader gets the same 404
        // as for a name never used.
        if (save is null || save.Deleted)
        {
            return Problems.NotFound($"There is no save named {name}.");
        }
        http.Response.Headers.ETag = Tag(save.Version);
        return Results.Ok(Answer(save, withData: true));
    }

    private static async Task<IResult> PutAsync(HttpContext http, string name, string? playerId, IGameStore store, TimeProvider clock, CancellationToken ct)
    {
        if (Check(http, name, playerId, out var caller) is { } problem)
        {
            return problem;
        }
        // Settled before the body is read, so a write without a usable condition is refused
        // without reading its data.
        var (expected, preconditionProblem) = await Precondition(http.Request, caller, name, store, required: true, ct);
        if (preconditionProblem is not null)
        {
            return preconditionProblem;
        }
        var (body, bodyProblem) = await Body.ReadAsync<SaveWriteRequest>(http.Request, BodyLimit, ct);
        if (bodyProblem is not null)
        {
            return bodyProblem;
        }
        if (body!.Data is null)
        {
            return Problems.BadRequest("data (the Base64 of the saved bytes) is missing.");
        }
        // Checked on the text, before decoding allocates anything: 262144 bytes make 349528 Base64
        // characters, and four more are let through. The exact count is taken after decoding.
        if (body.Data.Length > (MaxDataBytes + 2) / 3 * 4 + 4)
        {
            return Problems.TooLarge($"A save may hold at most {MaxDataBytes} bytes.");
        }
        // Four characters give at most three bytes, so the buffer is large enough and a false
        // result means bad Base64, not lack of room.
        var data = new byte[body.Data.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(body.Data, data, out var length))
        {
            return Problems.BadRequest("data is not Base64.");
        }
        // Still needed after the length test: 349528 characters without padding decode to 262146
        // bytes, two over the limit.
        if (length > MaxDataBytes)
        {
            return Problems.TooLarge($"A save may hold at most {MaxDataBytes} bytes.");
        }
        if (body.Description is { Length: > 256 })
        {
            return Problems.BadRequest("description may be at most 256 characters.");
        }
        // NaN does not compare as below 0, so the sign test alone would let it pass.
        if (body.PlayedTime is { } played && (!double.IsFinite(played) || played < 0))
        {
            return Problems.BadRequest("playedTime must be a number of seconds, 0 or more.");
        }
        // A null expected version can only mean create here, since Precondition was called with
        // required set. Only the first length bytes of the oversized buffer are kept. A null
        // result is taken as a version that did not match.
        var written = await store.PutSaveAsync(caller.Key, name, expected.Version, data[..length], body.Description ?? "", body.PlayedTime ?? 0,
            clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        if (written is null)
        {
            return await ConflictAsync(caller, name, store, ct);
        }
        http.Response.Headers.ETag = Tag(written.Version);
        return Results.Ok(Answer(written, withData: false));
    }

    private static async Task<IResult> DeleteAsync(HttpContext http, string name, string? playerId, IGameStore store, TimeProvider clock, CancellationToken ct)
    {
        if (Check(http, name, playerId, out var caller) is { } problem)
        {
            return problem;
        }
        var (expected, preconditionProblem) = await Precondition(http.Request, caller, name, store, required: false, ct);
        if (preconditionProblem is not null)
        {
            return preconditionProblem;
        }
        // Only the version is passed to the store, and it is null both for create and for no
        // condition; without this test the two would look the same.
        if (expected.Create)
        {
            return Problems.BadRequest("If-None-Match has no meaning for a delete.");
        }
        if (!await store.DeleteSaveAsync(caller.Key, name, expected.Version, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct))
        {
            return await ConflictAsync(caller, name, store, ct);
        }
        return Results.NoContent();
    }

    // The version a write is conditional on: a number from If-Match, or none with Create for If-None-Match: *.
    private static async Task<((long? Version, bool Create) Value, IResult? Problem)> Precondition(HttpRequest request, Caller caller, string name, IGameStore store, bool required, CancellationToken ct)
    {
        var ifMatch = request.Headers.IfMatch.ToString().Trim();
        var ifNoneMatch = request.Headers.IfNoneMatch.ToString().Trim();
        if (ifMatch.Length > 0 && ifNoneMatch.Length > 0)
        {
            return (default, Problems.BadRequest("Send If-Match or If-None-Match, not both."));
        }
        if (ifNoneMatch.Length > 0)
        {
            return ifNoneMatch == "*" ? ((null, true), null) : (default, Problems.BadRequest("If-None-Match may only be * (create)."));
        }
        if (ifMatch == "*")
        {
            // Any version that stands.
            var current = await store.GetSaveAsync(caller.Key, name, ct);
            // -1 stands for no match: null would read as a create in PutAsync and as no condition
            // in DeleteAsync. The version read here is still handed to the store as the expected
            // one, so it is compared again at the write.
            return ((current is { Deleted: false } ? current.Version : -1, false), null);
        }
        if (ifMatch.Length > 0)
        {
            // Quotes and a weak prefix are optional: W/"3", "3" and 3 all give 3.
            // NumberStyles.None admits digits only, so -3 and +3 are refused, as is 0 by the test
            // after it.
            var text = ifMatch.StartsWith("W/", StringComparison.Ordinal) ? ifMatch[2..] : ifMatch;
            text = text.Trim('"');
            return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var version) && version > 0
                ? ((version, false), null)
                : (default, Problems.BadRequest("If-Match must be the ETag of a version, such as \"3\"."));
        }
        return required
            ? (default, Problems.Make(428, "precondition-required", "Precondition required", "A save write needs If-Match with the version it replaces, or If-None-Match: * to create."))
            : ((null, false), null);
    }

    private static async Task<IResult> ConflictAsync(Caller caller, string name, IGameStore store, CancellationToken ct)
    {
        // Read after the refused write, so it may already show a later version than the one that
        // caused the conflict.
        var current = await store.GetSaveAsync(caller.Key, name, ct);
        var standing = current is { Deleted: false } ? Answer(current, withData: true) : null;
        return Problems.Make(409, "version-conflict", "Version conflict",
            standing is null ? $"There is no save named {name} any more." : $"The save {name} stands at version {standing.Version}.",
            new Dictionary<string, object?> { ["current"] = standing });
    }

    private static string Tag(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    private static SaveResponse Answer(SaveRow save, bool withData) => new(
        save.Name, save.Version, withData && save.Data is not null ? Convert.ToBase64String(save.Data) : null, save.Description, save.PlayedTime,
        DateTimeOffset.FromUnixTimeMilliseconds(save.ModifiedAt));
}
