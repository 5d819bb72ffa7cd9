using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using Flipside.Engine;

namespace Flipside.Services.Online;

/// <summary>
/// The server's HTTP contract as the game speaks it: one method per endpoint, each answering an
/// <see cref="ApiResult{T}"/> and never throwing for anything the network or the server does. It holds the player's
/// tokens: the access token goes on every call but the auth ones, is renewed before it runs out or when a call answers
/// 401 (with the refresh token, which the server rotates, else with the device id), and never appears in a message.
/// Every attempt has a time limit; idempotent calls (reads, saves, deletes, and posts that carry a request id) are
/// tried again with growing pauses when the server does not answer, fails, or asks to wait (429 with Retry-After).
/// </summary>
internal sealed class ServicesApi : IDisposable
{
    /// <summary>
    /// The JSON form of the contract: camelCase names. An answer that lacks a field the contract promises, or holds null
    /// where it may not, is refused as not the contract's (a failure status), so nothing half-read reaches the game.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    // An access token this close to its end is renewed first, so a call never leaves with one that dies on the way.
    private static readonly TimeSpan RenewAhead = TimeSpan.FromSeconds(30);

    private readonly HttpClient http;
    private readonly object gate = new();
    private readonly SemaphoreSlim renewing = new(1, 1);
    private string? deviceId;
    private string? refreshToken;
    private string? accessToken;
    private string? playerId;
    private DateTimeOffset accessExpires;
    private long generation;

    /// <summary>A client of the server at a base address, over a handler (the network's own when none is given).</summary>
    public ServicesApi(Uri server, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        Server = server;
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.BaseAddress = server;

        // Each attempt has its own limit (AttemptTimeout), and a job its own.
        http.Timeout = Timeout.InfiniteTimeSpan;
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Flipside", "1"));
    }

    /// <summary>The server's base address.</summary>
    public Uri Server { get; }

    /// <summary>How long one attempt may wait for the server's answer.</summary>
    public TimeSpan AttemptTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Attempts of an idempotent call, the first included.</summary>
    public int MaxAttempts { get; set; } = 3;

    /// <summary>The longest Retry-After a call waits out itself; a longer one ends the call as unanswered.</summary>
    public TimeSpan LongestWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The pause before attempt n + 1 (n from 1) when the server did not answer; doubling, with a little jitter.</summary>
    public Func<int, TimeSpan> Backoff { get; set; } =
        n => TimeSpan.FromMilliseconds((250 << Math.Min(n - 1, 6)) + Random.Shared.Next(0, 100));

    /// <summary>
    /// Called (on a network thread, one at a time, with sign-outs held off) with every new sign-in answer: the refresh token has rotated and the
    /// old one is spent, so the caller keeps the new one.
    /// </summary>
    public Action<AuthAnswer>? Renewed { get; set; }

    /// <summary>Whether the client holds a credential (a device id) to call as a player with.</summary>
    public bool HasPlayer
    {
        get
        {
            lock (gate)
            {
                return deviceId is not null;
            }
        }
    }

    /// <summary>The player the tokens are for (as last signed in or remembered), or null.</summary>
    public string? PlayerId
    {
        get
        {
            lock (gate)
            {
                return playerId;
            }
        }
    }

    /// <summary>The refresh token held now (a secret: for the remembered sign-in only).</summary>
    public string? CurrentRefreshToken
    {
        get
        {
            lock (gate)
            {
                return refreshToken;
            }
        }
    }

    /// <summary>Calls as the remembered player of a device id, renewing with the remembered refresh token when there is one.</summary>
    public void Begin(string device, string player, string? refresh)
    {
        ArgumentException.ThrowIfNullOrEmpty(device);
        lock (gate)
        {
            generation++;
            deviceId = device;
            playerId = player;
            refreshToken = refresh;
            accessToken = null;
        }
    }

    /// <summary>Runs an action while a player is signed in, with no sign-out able to come between (it waits).</summary>
    public void IfSignedIn(Action action)
    {
        lock (gate)
        {
            if (deviceId is not null)
            {
                action();
            }
        }
    }

    /// <summary>Runs an action while nobody is signed in, with no sign-in able to come between (it waits).</summary>
    public void IfSignedOut(Action action)
    {
        lock (gate)
        {
            if (deviceId is null)
            {
                action();
            }
        }
    }

    /// <summary>Forgets the player's tokens (a sign-out); calls under way answer as not signed in.</summary>
    public void Forget()
    {
        lock (gate)
        {
            generation++;
            deviceId = null;
            playerId = null;
            refreshToken = null;
            accessToken = null;
        }
    }

    /// <summary>The device's player, created on first use with a display name (ignored when the player exists); the tokens are kept.</summary>
    public async Task<ApiResult<AuthAnswer>> SignInDeviceAsync(string device, string? displayName, CancellationToken cancel)
    {
        long before;
        lock (gate)
        {
            before = generation;
        }

        var result = await SendAsync(
            () => Post("v1/auth/device", new DeviceRequest(device, displayName)), authed: false, retry: true, ReadJson<AuthAnswer>, cancel).ConfigureAwait(false);
        if (result.Ok)
        {
            lock (gate)
            {
                if (generation != before)
                {
                    return ApiResult<AuthAnswer>.Failure(SavedGameRequestStatus.AuthenticationError, 0);
                }

                generation++;
                deviceId = device;
                Keep(result.Value!);
            }
        }

        return result;
    }

    /// <summary>Renames the player.</summary>
    public Task<ApiResult<PlayerAnswer>> RenameAsync(string displayName, CancellationToken cancel) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Put, "v1/players/me") { Content = JsonContent.Create(new RenameRequest(displayName), options: Json) }, authed: true, retry: true, ReadJson<PlayerAnswer>, cancel);

    /// <summary>The player as the server knows them (after a renewal, to learn a name changed elsewhere).</summary>
    public Task<ApiResult<PlayerAnswer>> GetPlayerAsync(CancellationToken cancel) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/players/me"), authed: true, retry: true, ReadJson<PlayerAnswer>, cancel);

    /// <summary>A saved game with its version; 404 (BadInputError) when there is none.</summary>
    public Task<ApiResult<SaveAnswer>> GetSaveAsync(string name, CancellationToken cancel) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/saves/" + Uri.EscapeDataString(name)), authed: true, retry: true, ReadJson<SaveAnswer>, cancel);

    /// <summary>
    /// Writes a saved game over a version (null: creates it). A stale version answers 409 with the version that stands in
    /// the problem's <c>current</c> (see <see cref="StandingVersion"/>).
    /// </summary>
    public Task<ApiResult<SaveAnswer>> PutSaveAsync(string name, long? basedOn, byte[] data, string description, double playedSeconds, CancellationToken cancel) =>
        SendAsync(
            () =>
            {
                var request = new HttpRequestMessage(HttpMethod.Put, "v1/saves/" + Uri.EscapeDataString(name))
                {
                    Content = JsonContent.Create(new SaveRequest(Convert.ToBase64String(data), description, playedSeconds), options: Json),
                };
                if (basedOn is { } version)
                {
                    request.Headers.IfMatch.Add(new EntityTagHeaderValue(Quote(version)));
                }
                else
                {
                    request.Headers.IfNoneMatch.Add(EntityTagHeaderValue.Any);
                }

                return request;
            },
            authed: true,
            retry: true,
            ReadJson<SaveAnswer>,
            cancel);

    /// <summary>Deletes a saved game (every version of it).</summary>
    public Task<ApiResult<bool>> DeleteSaveAsync(string name, CancellationToken cancel) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Delete, "v1/saves/" + Uri.EscapeDataString(name)), authed: true, retry: true, _ => Task.FromResult(true), cancel);

    /// <summary>The player's achievements.</summary>
    public Task<ApiResult<AchievementsAnswer>> GetAchievementsAsync(CancellationToken cancel) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "v1/achievements"), authed: true, retry: true, ReadJson<AchievementsAnswer>, cancel);

    /// <summary>Adds steps to an achievement; a repeated request id counts once.</summary>
    public Task<ApiResult<AchievementAnswer>> IncrementAsync(string id, int steps, string requestId, CancellationToken cancel) =>
        SendAsync(() => Post($"v1/achievements/{Uri.EscapeDataString(id)}/increment", new IncrementRequest(steps, requestId)), authed: true, retry: true, ReadJson<AchievementAnswer>, cancel);

    /// <summary>Unlocks an achievement; a repeated request id counts once.</summary>
    public Task<ApiResult<AchievementAnswer>> UnlockAsync(string id, string requestId, CancellationToken cancel) =>
        SendAsync(() => Post($"v1/achievements/{Uri.EscapeDataString(id)}/unlock", new UnlockRequest(requestId)), authed: true, retry: true, ReadJson<AchievementAnswer>, cancel);

    /// <summary>Posts a score (best-only; it counts for every period of the board).</summary>
    public Task<ApiResult<ScoreAnswer>> PostScoreAsync(string board, long score, string requestId, string? runLog, CancellationToken cancel) =>
        SendAsync(() => Post($"v1/leaderboards/{Uri.EscapeDataString(board)}/scores", new ScoreRequest(score, requestId, runLog)), authed: true, retry: true, ReadJson<ScoreAnswer>, cancel);

    /// <summary>A page of a board: from the top, or centred on the player; all time or today's.</summary>
    public Task<ApiResult<PageAnswer>> GetPageAsync(string board, bool aroundMe, int limit, bool daily, CancellationToken cancel) =>
        SendAsync(
            () => new HttpRequestMessage(
                HttpMethod.Get,
                string.Create(CultureInfo.InvariantCulture, $"v1/leaderboards/{Uri.EscapeDataString(board)}/{(aroundMe ? "around-me" : "top")}?limit={limit}{Period(daily)}")),
            authed: true,
            retry: true,
            ReadJson<PageAnswer>,
            cancel);

    /// <summary>A player's rank and score on a board; 404 (BadInputError) when they have none there.</summary>
    public Task<ApiResult<RankAnswer>> GetRankAsync(string board, string playerId, bool daily, CancellationToken cancel) =>
        SendAsync(
            () => new HttpRequestMessage(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(board)}/players/{Uri.EscapeDataString(playerId)}{(daily ? "?period=daily" : "")}"),
            authed: true,
            retry: true,
            ReadJson<RankAnswer>,
            cancel);

    /// <summary>The version that stands, from the problem of a 409 on a save: null when none stands (it was deleted).</summary>
    public static SaveAnswer? StandingVersion(JsonElement? problem)
    {
        if (problem is not { ValueKind: JsonValueKind.Object } p || !p.TryGetProperty("current", out var current) || current.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        try
        {
            return current.Deserialize<SaveAnswer>(Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        http.Dispose();
        renewing.Dispose();
    }

    private static string Period(bool daily) => daily ? "&period=daily" : "";

    private static string Quote(long version) => "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";

    private static HttpRequestMessage Post<TBody>(string path, TBody body) =>
        new(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: Json) };

    private static async Task<T> ReadJson<T>(HttpResponseMessage response)
    {
        var value = await response.Content.ReadFromJsonAsync<T>(Json).ConfigureAwait(false) ?? throw new JsonException("The server answered with an empty body.");
        return (value is PageAnswer { Entries: var entries } && entries.Contains(null!)) || (value is AchievementsAnswer { Achievements: var list } && list.Contains(null!))
            ? throw new JsonException("The server answered with a list that holds null.")
            : value;
    }

    // Game-services status of a refusal.
    private static SavedGameRequestStatus StatusOf(int code) => code switch
    {
        401 or 403 => SavedGameRequestStatus.AuthenticationError,
        408 or 429 => SavedGameRequestStatus.TimeoutError,
        >= 400 and < 500 => SavedGameRequestStatus.BadInputError,
        _ => SavedGameRequestStatus.InternalError,
    };

    private async Task<ApiResult<T>> SendAsync<T>(
        Func<HttpRequestMessage> make, bool authed, bool retry, Func<HttpResponseMessage, Task<T>> read, CancellationToken cancel)
    {
        var renewed = false;
        var attempts = retry ? Math.Max(1, MaxAttempts) : 1;
        ApiResult<T>? last = null;
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            if (cancel.IsCancellationRequested)
            {
                return ApiResult<T>.Failure(SavedGameRequestStatus.TimeoutError, 0);
            }

            string? token = null;
            if (authed)
            {
                var (status, t) = await AccessTokenAsync(forceRenew: false, cancel).ConfigureAwait(false);
                if (t is null)
                {
                    return ApiResult<T>.Failure(status, 0);
                }

                token = t;
            }

            TimeSpan? wait = null;
            using (var request = make())
            {
                if (token is not null)
                {
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                }

                using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                limit.CancelAfter(AttemptTimeout);
                try
                {
                    using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
                    var code = (int)response.StatusCode;
                    if (response.IsSuccessStatusCode)
                    {
                        try
                        {
                            return ApiResult<T>.Success(await read(response).ConfigureAwait(false), code, response.Headers.ETag?.Tag);
                        }
                        catch (Exception e) when (e is JsonException or NotSupportedException)
                        {
                            Log.Warning($"Online services: {request.Method} {request.RequestUri} answered {code} with a body that is not the contract's ({e.Message}).");
                            return ApiResult<T>.Failure(SavedGameRequestStatus.InternalError, code);
                        }
                    }

                    var problem = await ReadProblem(response, limit.Token).ConfigureAwait(false);
                    if (code == 401 && authed && !renewed)
                    {
                        // The access token was refused (expired early, or the key changed): renew once and go again.
                        renewed = true;
                        attempt--;
                        var (status, t) = await AccessTokenAsync(forceRenew: true, cancel, refused: token).ConfigureAwait(false);
                        if (t is null)
                        {
                            return ApiResult<T>.Failure(status, code, problem);
                        }

                        continue;
                    }

                    last = ApiResult<T>.Failure(StatusOf(code), code, problem);
                    if (code == 429)
                    {
                        wait = response.Headers.RetryAfter?.Delta ?? (response.Headers.RetryAfter?.Date - DateTimeOffset.UtcNow) ?? TimeSpan.FromSeconds(1);
                        if (wait > LongestWait)
                        {
                            return last;
                        }
                    }
                    else if (code < 500)
                    {
                        return last;
                    }
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    last = ApiResult<T>.Failure(SavedGameRequestStatus.TimeoutError, 0);
                }
                catch (OperationCanceledException)
                {
                    return ApiResult<T>.Failure(SavedGameRequestStatus.TimeoutError, 0);
                }
                catch (HttpRequestException e)
                {
                    if (attempt == attempts)
                    {
                        Log.Warning($"Online services: {Server} cannot be reached ({e.Message}).");
                    }

                    last = ApiResult<T>.Failure(SavedGameRequestStatus.InternalError, 0);
                }
            }

            if (attempt < attempts)
            {
                try
                {
                    await Task.Delay(wait is { } w && w > TimeSpan.Zero ? w : Backoff(attempt), cancel).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return ApiResult<T>.Failure(SavedGameRequestStatus.TimeoutError, 0);
                }
            }
        }

        return last ?? ApiResult<T>.Failure(SavedGameRequestStatus.InternalError, 0);
    }

    private static async Task<JsonElement?> ReadProblem(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            if (bytes.Length == 0)
            {
                return null;
            }

            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The access token to call with, renewed first when it is missing, about to run out, or was just refused.
    private async Task<(SavedGameRequestStatus Status, string? Token)> AccessTokenAsync(bool forceRenew, CancellationToken cancel, string? refused = null)
    {
        lock (gate)
        {
            if (deviceId is null)
            {
                return (SavedGameRequestStatus.AuthenticationError, null);
            }

            if (!forceRenew && accessToken is { } t && DateTimeOffset.UtcNow < accessExpires - RenewAhead)
            {
                return (SavedGameRequestStatus.Success, t);
            }
        }

        try
        {
            await renewing.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return (SavedGameRequestStatus.TimeoutError, null);
        }

        try
        {
            string device;
            string? refresh;
            long before;
            lock (gate)
            {
                if (deviceId is null)
                {
                    return (SavedGameRequestStatus.AuthenticationError, null);
                }

                // Another call renewed while this one waited.
                if (accessToken is { } t && t != refused && DateTimeOffset.UtcNow < accessExpires - RenewAhead)
                {
                    return (SavedGameRequestStatus.Success, t);
                }

                device = deviceId;
                refresh = refreshToken;
                before = generation;
            }

            ApiResult<AuthAnswer>? answer = null;
            if (refresh is not null)
            {
                // Never tried twice: the server spends the token on the first attempt even when its answer is lost.
                answer = await SendAsync(() => Post("v1/auth/refresh", new RefreshRequest(refresh)), authed: false, retry: false, ReadJson<AuthAnswer>, cancel).ConfigureAwait(false);
            }

            // The device id is the credential behind the refresh token: a refused or lost refresh signs in with it.
            if (answer is not { Ok: true })
            {
                answer = await SendAsync(() => Post("v1/auth/device", new DeviceRequest(device, null)), authed: false, retry: true, ReadJson<AuthAnswer>, cancel).ConfigureAwait(false);
            }

            if (!answer.Ok)
            {
                return (answer.Status, null);
            }

            lock (gate)
            {
                if (generation != before)
                {
                    return (SavedGameRequestStatus.AuthenticationError, null);
                }

                Keep(answer.Value!);
            }

            return (SavedGameRequestStatus.Success, answer.Value!.AccessToken);
        }
        finally
        {
            renewing.Release();
        }
    }

    // Under the gate, so that a sign-out never comes between the new tokens and their being remembered.
    private void Keep(AuthAnswer answer)
    {
        playerId = answer.PlayerId;
        accessToken = answer.AccessToken;
        refreshToken = answer.RefreshToken;
        accessExpires = DateTimeOffset.UtcNow + TimeSpan.FromSeconds(Math.Max(0, answer.ExpiresIn));
        Renewed?.Invoke(answer);
    }

    /// <summary>A sign-in's answer.</summary>
    internal sealed record AuthAnswer(string PlayerId, string DisplayName, string AccessToken, string RefreshToken, int ExpiresIn)
    {
        /// <summary>The record without its tokens, so that printing it never shows them.</summary>
        public override string ToString() => $"{PlayerId} ({DisplayName})";
    }

    /// <summary>A player.</summary>
    internal sealed record PlayerAnswer(string PlayerId, string DisplayName);

    /// <summary>A saved game's version (the data Base64, absent in a write's answer).</summary>
    internal sealed record SaveAnswer(string Name, long Version, double PlayedTime, DateTimeOffset ModifiedAt, string? Data = null, string? Description = null);

    /// <summary>The player's achievements.</summary>
    internal sealed record AchievementsAnswer(List<AchievementAnswer> Achievements);

    /// <summary>One achievement's progress.</summary>
    internal sealed record AchievementAnswer(string Id, int Steps, int TotalSteps, bool Unlocked);

    /// <summary>A score post's answer.</summary>
    internal sealed record ScoreAnswer(long Best, int Rank);

    /// <summary>A page of a board.</summary>
    internal sealed record PageAnswer(List<EntryAnswer> Entries, int Total);

    /// <summary>One row of a page.</summary>
    internal sealed record EntryAnswer(int Rank, string PlayerId, string DisplayName, long Score);

    /// <summary>A player's place on a board.</summary>
    internal sealed record RankAnswer(int Rank, long Score);

    private sealed record DeviceRequest(string DeviceId, string? DisplayName);

    private sealed record RefreshRequest(string RefreshToken);

    private sealed record RenameRequest(string DisplayName);

    private sealed record SaveRequest(string Data, string Description, double PlayedTime);

    private sealed record IncrementRequest(int Steps, string RequestId);

    private sealed record UnlockRequest(string RequestId);

    private sealed record ScoreRequest(long Score, string RequestId, string? RunLog);
}
