/*
 * Signs devices in, renews token pairs and lets a player read or change their own name. The two
 * auth calls require no access token, since they are how a client gets one; the players calls
 * require it and take the player from its claims. Each handler that reads a body returns the
 * reader's problem at once, then validates, and only then touches the store or the tokens. Both
 * auth calls end in the same answer: the player's public id and name with a new token pair.
 */
using System.Security.Cryptography;
using Flipside.Server.Auth;
using Flipside.Server.Contracts;
using Flipside.Server.Storage;

namespace Flipside.Server.Endpoints;

/// <summary>Device sign-in, token refresh and the player's own name.</summary>
public static class AuthEndpoints
{
    private const int BodyLimit = 4096;

    /// <summary>Maps the endpoints.</summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/auth/device", DeviceAsync).WithTags("auth").WithSummary("The device's player and tokens; the player is made on first use.")
            .Reads<DeviceAuthRequest>().Produces<AuthResponse>().ProducesProblem(400).ProducesProblem(409);
        app.MapPost("/v1/auth/refresh", RefreshAsync).WithTags("auth").WithSummary("A new token pair for a refresh token, which is spent.")
            .Reads<RefreshRequest>().Produces<AuthResponse>().ProducesProblem(400).ProducesProblem(401);
        app.MapGet("/v1/players/me", MeAsync).RequireAuthorization().WithTags("players").Produces<PlayerResponse>();
        // Passes the caller's own id, so the ownership check in RenameAsync holds by construction.
        // Routing prefers the literal "me" over the {playerId} pattern below, so the two do not
        // clash.
        app.MapPut("/v1/players/me", (HttpContext http, IGameStore store, PlayerCards cards, CancellationToken ct) => RenameAsync(http, Caller.Of(http.User).PlayerId, store, cards, ct))
            .RequireAuthorization().WithTags("players").WithSummary("Renames the player.").Reads<RenameRequest>().Produces<PlayerResponse>().ProducesProblem(400).ProducesProblem(409);
        app.MapPut("/v1/players/{playerId}", RenameAsync).RequireAuthorization().WithTags("players").Reads<RenameRequest>().Produces<PlayerResponse>().ProducesProblem(403);
    }

    private static async Task<IResult> DeviceAsync(HttpRequest request, IGameStore store, TokenService tokens, TimeProvider clock, CancellationToken ct)
    {
        var (body, problem) = await Body.ReadAsync<DeviceAuthRequest>(request, BodyLimit, ct);
        if (problem is not null)
        {
            return problem;
        }
        if (!Validation.IsDeviceId(body!.DeviceId))
        {
            return Problems.BadRequest("deviceId must be 16 to 128 characters of A-Z a-z 0-9 - _ . :");
        }
        // A given name must be valid even when the device already has a player, although it is
        // then ignored: signing in never renames.
        if (body.DisplayName is not null && Validation.DisplayNameError(body.DisplayName) is { } nameError)
        {
            return Problems.BadRequest(nameError);
        }
        var player = await store.FindByDeviceAsync(body.DeviceId!, ct);
        if (player is null)
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (body.DisplayName is { } wanted)
            {
                // Null from the store is answered as a taken name. A name the client chose is not
                // altered or retried, so the client has to pick another.
                player = await store.CreatePlayerAsync(body.DeviceId!, Guid.NewGuid().ToString(), wanted, now, ct);
                if (player is null)
                {
                    return Problems.NameTaken(wanted);
                }
            }
            else
            {
                // A made-up name; a clash tries another, with more digits as the board fills.
                for (var attempt = 0; player is null && attempt < 12; attempt++)
                {
                    // Attempts 0 to 3 use 4 digits, 4 to 7 use 6 and 8 to 11 use 9. Nine is the
                    // most that works here, as 10 to the 10th would not fit the int bound of
                    // GetInt32.
                    var digits = attempt < 4 ? 4 : attempt < 8 ? 6 : 9;
                    // The bound is exclusive and the format pads with zeros, so 42 at 4 digits
                    // becomes Runner0042 and every name of one attempt size has the same length.
                    var name = "Runner" + RandomNumberGenerator.GetInt32((int)Math.Pow(10, digits)).ToString(new string('0', digits), System.Globalization.CultureInfo.InvariantCulture);
                    player = await store.CreatePlayerAsync(body.DeviceId!, Guid.NewGuid().ToString(), name, now, ct);
                }
                // All twelve names failed. The client did nothing wrong, so the answer is
                // unavailable rather than a name conflict.
                if (player is null)
                {
                    return Problems.Unavailable();
                }
            }
        }
        // Reached by new and returning devices alike; each sign-in stores a further refresh token.
        var pair = await tokens.IssueAsync(player, ct);
        return Results.Ok(new AuthResponse(player.PublicId, player.DisplayName, pair.AccessToken, pair.RefreshToken, tokens.ExpiresIn));
    }

    private static async Task<IResult> RefreshAsync(HttpRequest request, TokenService tokens, CancellationToken ct)
    {
        var (body, problem) = await Body.ReadAsync<RefreshRequest>(request, BodyLimit, ct);
        if (problem is not null)
        {
            return problem;
        }
        // Issued tokens are 43 characters (32 bytes in Base64Url), so the cap of 256 only keeps
        // oversized text from being hashed and looked up.
        if (string.IsNullOrEmpty(body!.RefreshToken) || body.RefreshToken.Length > 256)
        {
            return Problems.BadRequest("refreshToken is missing.");
        }
        // The pattern fails on a null result and otherwise splits it into player and pair. Success
        // has already spent the posted token, so the client must keep the new one.
        if (await tokens.RefreshAsync(body.RefreshToken, ct) is not var (player, pair))
        {
            return Problems.Make(401, "invalid-refresh-token", "Invalid refresh token", "The refresh token is spent, unknown or expired; sign in with the device again.");
        }
        return Results.Ok(new AuthResponse(player.PublicId, player.DisplayName, pair.AccessToken, pair.RefreshToken, tokens.ExpiresIn));
    }

    private static async Task<IResult> MeAsync(HttpContext http, IGameStore store, CancellationToken ct)
    {
        var caller = Caller.Of(http.User);
        // Read from the store because the token carries only ids, not the name. A token can
        // outlive its player, hence the 404.
        var player = await store.GetPlayerAsync(caller.Key, ct);
        return player is null ? Problems.NotFound("The player is gone.") : Results.Ok(new PlayerResponse(player.PublicId, player.DisplayName));
    }

    private static async Task<IResult> RenameAsync(HttpContext http, string playerId, IGameStore store, PlayerCards cards, CancellationToken ct)
    {
        var caller = Caller.Of(http.User);
        // Compared before the body is read, so a player can rename nobody else and a mismatch
        // costs no store call.
        if (playerId != caller.PlayerId)
        {
            return Problems.Forbidden();
        }
        var (body, problem) = await Body.ReadAsync<RenameRequest>(http.Request, BodyLimit, ct);
        if (problem is not null)
        {
            return problem;
        }
        if (Validation.DisplayNameError(body!.DisplayName) is { } nameError)
        {
            return Problems.BadRequest(nameError);
        }
        // False is answered as a name conflict, and the card below is then left alone.
        if (!await store.RenameAsync(caller.Key, body.DisplayName!, ct))
        {
            return Problems.NameTaken(body.DisplayName!);
        }
        // Leaderboard pages take their names from the cards, so the old one has to go. This comes
        // after the store holds the new name; any earlier, a page read in between could bring the
        // old name back.
        cards.Forget(caller.Key);
        return Results.Ok(new PlayerResponse(caller.PlayerId, body.DisplayName!));
    }
}
