/*
 * Plays the online server for the tests inside the client's own HTTP pipeline, so nothing goes
 * over a network. SendAsync records a request, gives the Override hook and the switched-on faults
 * their chance, and then hands it to Answer, which matches on the path segments and works on the
 * tables below, passing saves on to Save. Tokens, Json and Problem build the answers. Sign-in must
 * come first, since the routes outside auth need an access token that Tokens has handed out. Tests
 * set faults through the public fields and check the outcome through the lookup methods, which
 * take the same lock as the request handling.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flipside.Tests.Services.Online;

/// <summary>
/// The online server's contract held in memory behind an HttpMessageHandler: device sign-in with rotating refresh
/// tokens, renames, versioned saves with If-Match, achievements counted once per request id, best-only scores and
/// their pages. Faults are switched on by the test: out of reach, failing (503), throttling (429), slow.
/// </summary>
internal sealed class FakeServicesServer : HttpMessageHandler
{
    /// <summary>
    /// Guards the tables below against a request and a test thread working at once. Answer and
    /// Tokens run while SendAsync holds it and call NameOf, which takes it again; that works
    /// because a C# lock lets the thread that holds it enter once more.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, (string Id, string Name)> devices = new();
    /// <summary>
    /// A token that has been exchanged stays here marked Spent, so using it a second time gets the
    /// same 401 as a token that was never issued.
    /// </summary>
    private readonly Dictionary<string, (string Player, bool Spent)> refreshTokens = new();
    private readonly Dictionary<string, string> accessTokens = new();
    /// <summary>
    /// Keyed by player id and save name, so two players can each hold a save called "default".
    /// </summary>
    private readonly Dictionary<(string, string), (long Version, byte[] Data, string Description, double Played)> saves = new();
    private readonly Dictionary<(string, string), (int Steps, bool Unlocked)> achievements = new();
    /// <summary>
    /// Order is the counter's value when the best was set, and Ranked uses it to place the earlier
    /// of two equal scores first. The board's id is not part of the key: whatever board a request
    /// names, it reads and writes this one table.
    /// </summary>
    private readonly Dictionary<string, (long Best, long Order)> scores = new();
    /// <summary>
    /// Ids of the score posts and achievement changes already counted. Both kinds share the set,
    /// and an id found here changes nothing when it is sent again.
    /// </summary>
    private readonly HashSet<string> requestIds = new();
    private long counter;

    /// <summary>
    /// Nothing has to listen on this port: a client built over this handler gets its answers from
    /// SendAsync, and the address only gives its relative paths a base.
    /// </summary>
    public static readonly Uri Address = new("http://127.0.0.1:5999/");

    /// <summary>The catalogue: achievement id to total steps (0: an unlock achievement).</summary>
    public Dictionary<string, int> Catalogue { get; } = new() { ["achievement_steps"] = 100, ["achievement_unlock"] = 0 };

    /// <summary>Every connection is refused.</summary>
    public volatile bool Down;

    /// <summary>The next N requests answer 503.</summary>
    public int FailNext;

    /// <summary>The next N requests answer 429 with Retry-After: 1.</summary>
    public int ThrottleNext;

    /// <summary>The next request of this method is carried out, but its answer is lost on the way back.</summary>
    public string? LoseAnswerTo;

    /// <summary>Answers a request in place of the contract when it gives an answer (a garbage body, a stall).</summary>
    public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>?>? Override;

    /// <summary>Lifetime of the access tokens handed out, in seconds.</summary>
    public int ExpiresIn = 900;

    /// <summary>Every request, as "METHOD path?query", in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Every refresh token handed out.</summary>
    public List<string> IssuedRefreshTokens { get; } = new();

    /// <summary>Every access token handed out.</summary>
    public List<string> IssuedAccessTokens { get; } = new();

    /// <summary>How many distinct score posts, increments and unlocks were counted.</summary>
    public int Counted { get; private set; }

    public string? PlayerOf(string device)
    {
        lock (gate)
        {
            return devices.TryGetValue(device, out var p) ? p.Id : null;
        }
    }

    /// <summary>
    /// Null for an unknown id, because FirstOrDefault then gives a tuple whose fields are both
    /// null.
    /// </summary>
    public string? NameOf(string playerId)
    {
        lock (gate)
        {
            return devices.Values.FirstOrDefault(p => p.Id == playerId).Name;
        }
    }

    /// <summary>
    /// Null means the player has no score yet, which a test can tell apart from a score of 0.
    /// </summary>
    public long? BestOf(string playerId)
    {
        lock (gate)
        {
            return scores.TryGetValue(playerId, out var s) ? s.Best : null;
        }
    }

    /// <summary>
    /// A player who has not touched the achievement gets (0, false), the same as one with no
    /// progress.
    /// </summary>
    public (int Steps, bool Unlocked) AchievementOf(string playerId, string id)
    {
        lock (gate)
        {
            return achievements.GetValueOrDefault((playerId, id));
        }
    }

    public (long Version, byte[] Data)? SaveOf(string playerId, string name)
    {
        lock (gate)
        {
            return saves.TryGetValue((playerId, name), out var s) ? (s.Version, s.Data) : null;
        }
    }

    /// <summary>Writes a save as another machine would.</summary>
    public long WriteSave(string playerId, string name, byte[] data)
    {
        lock (gate)
        {
            // The raised version is what makes a client's remembered one stale: if it last saw 1
            // and this writes 2, its next write with If-Match "1" gets a conflict.
            var version = saves.TryGetValue((playerId, name), out var s) ? s.Version + 1 : 1;
            saves[(playerId, name)] = (version, data, "elsewhere", 1);
            return version;
        }
    }

    /// <summary>Adds a player with a score, as another device would.</summary>
    public string AddPlayer(string name, long score)
    {
        lock (gate)
        {
            var id = Guid.NewGuid().ToString();
            // The made-up device key only gives the player a row, so that the name counts as taken
            // and NameOf finds it.
            devices["other-" + id] = (id, name);
            scores[id] = (score, ++counter);
            return id;
        }
    }

    /// <summary>Forgets every player, token and score, as a server whose database was made anew.</summary>
    public void Wipe()
    {
        lock (gate)
        {
            // The request ids, Counted and the lists of issued tokens are left alone, so a count
            // read after a wipe still includes what came before it: one increment before and one
            // score after make 2.
            devices.Clear();
            refreshTokens.Clear();
            accessTokens.Clear();
            saves.Clear();
            achievements.Clear();
            scores.Clear();
        }
    }

    /// <summary>Makes every access token handed out so far stale, as a new signing key would.</summary>
    public void ForgetAccessTokens()
    {
        lock (gate)
        {
            // Refresh tokens stay valid, so a client meets a 401 on its next call and can recover
            // by renewing.
            accessTokens.Clear();
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Read before the lock is taken, since C# allows no await inside a lock.
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        // Asked ahead of Down and the other faults, so an override wins over them; when it returns
        // null the request carries on to them. It is called and awaited outside the lock, so an
        // answer that stalls does not hold up other requests or the test's lookups.
        if (Override?.Invoke(request, cancellationToken) is { } overridden)
        {
            lock (gate)
            {
                Requests.Add($"{request.Method} {request.RequestUri!.PathAndQuery}");
            }

            return await overridden;
        }

        lock (gate)
        {
            // Recorded before the faults are looked at, so refused and failed attempts show up in
            // Requests too.
            Requests.Add($"{request.Method} {request.RequestUri!.PathAndQuery}");
            if (Down)
            {
                throw new HttpRequestException("Connection refused");
            }

            // A request answered here or by the throttle never reaches Answer, so it changes no
            // table and its request id stays unused. With both counters set, the 503s are used up
            // first.
            if (FailNext > 0)
            {
                FailNext--;
                return Problem(HttpStatusCode.ServiceUnavailable, "unavailable");
            }

            if (ThrottleNext > 0)
            {
                ThrottleNext--;
                var throttled = Problem(HttpStatusCode.TooManyRequests, "rate-limited");
                throttled.Headers.RetryAfter = new RetryConditionHeaderValue(TimeSpan.FromSeconds(1));
                return throttled;
            }

            var answer = Answer(request, body is null || body.Length == 0 ? null : JsonNode.Parse(body));
            // Checked after Answer has run, so the change stands although the client sees a broken
            // connection. A retry then brings a request id that is already known, which is how
            // double counting is put to the test. It clears itself after one request.
            if (LoseAnswerTo == request.Method.Method)
            {
                LoseAnswerTo = null;
                throw new HttpRequestException("Connection reset by peer");
            }

            return answer;
        }
    }

    /// <summary>
    /// Runs under SendAsync's lock. The two auth routes are matched first because they are what a
    /// client without a valid access token calls; the routes after them need one.
    /// </summary>
    private HttpResponseMessage Answer(HttpRequestMessage request, JsonNode? body)
    {
        var path = request.RequestUri!.AbsolutePath.TrimStart('/').Split('/');
        var query = request.RequestUri.Query;
        var method = request.Method.Method;
        switch (path)
        {
            case ["v1", "auth", "device"]:
                {
                    var device = (string)body!["deviceId"]!;
                    // A known device gets its player back whatever displayName it sends, so a new
                    // name has to go through PUT on players/me.
                    if (!devices.TryGetValue(device, out var player))
                    {
                        // Without a name the number of devices supplies one: the first on an empty
                        // server becomes Runner0. Names are compared without regard to case, so
                        // "bo" collides with "Bo".
                        var name = (string?)body["displayName"] ?? "Runner" + devices.Count;
                        if (devices.Values.Any(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)))
                        {
                            return Problem(HttpStatusCode.Conflict, "name-taken");
                        }

                        player = (Guid.NewGuid().ToString(), name);
                        devices[device] = player;
                    }

                    return Tokens(player.Id);
                }

            case ["v1", "auth", "refresh"]:
                {
                    var token = (string)body!["refreshToken"]!;
                    if (!refreshTokens.TryGetValue(token, out var known) || known.Spent)
                    {
                        return Problem(HttpStatusCode.Unauthorized, "invalid-refresh-token");
                    }

                    // Marked spent before the new pair is made, so each refresh token buys one
                    // renewal and the client must store the one it gets back.
                    refreshTokens[token] = (known.Player, true);
                    return Tokens(known.Player);
                }
        }

        // A missing header, another scheme and a token that was forgotten or never issued all end
        // in the same 401. Past this point me is the id of the player the token belongs to.
        if (request.Headers.Authorization is not { Scheme: "Bearer", Parameter: { } access } || !accessTokens.TryGetValue(access, out var me))
        {
            return Problem(HttpStatusCode.Unauthorized, "unauthorized");
        }

        switch (path)
        {
            case ["v1", "players", "me"] when method == "GET":
                return Json(new { playerId = me, displayName = NameOf(me) });
            case ["v1", "players", "me"] when method == "PUT":
                {
                    var name = (string)body!["displayName"]!;
                    // The player's own entry is left out of the check, so changing only the case
                    // of one's own name is allowed.
                    if (devices.Any(d => d.Value.Id != me && string.Equals(d.Value.Name, name, StringComparison.OrdinalIgnoreCase)))
                    {
                        return Problem(HttpStatusCode.Conflict, "name-taken");
                    }

                    var device = devices.First(d => d.Value.Id == me).Key;
                    devices[device] = (me, name);
                    return Json(new { playerId = me, displayName = name });
                }

            case ["v1", "saves", var name]:
                return Save(request, method, me, name, body);

            case ["v1", "achievements"]:
                return Json(new
                {
                    achievements = Catalogue.Select(c =>
                    {
                        // An achievement the player has not touched is listed too, with 0 steps
                        // and locked, so the answer covers the whole catalogue.
                        var a = achievements.GetValueOrDefault((me, c.Key));
                        return new { id = c.Key, steps = a.Steps, totalSteps = c.Value, unlocked = a.Unlocked };
                    }).ToArray(),
                });
            case ["v1", "achievements", var id, var verb]:
                {
                    if (!Catalogue.TryGetValue(id, out var total))
                    {
                        return Problem(HttpStatusCode.NotFound, "not-found");
                    }

                    var a = achievements.GetValueOrDefault((me, id));
                    // Add returns false for an id seen before; the change is then skipped and the
                    // answer below reports the progress as it stands, so a repeated post still
                    // succeeds.
                    if (requestIds.Add((string)body!["requestId"]!))
                    {
                        Counted++;
                        // Steps stop at the total: with 30 of 100, adding 80 stores 100, and since
                        // 110 reaches 100 it unlocks as well. Once unlocked it stays so. Any verb
                        // other than "unlock" is taken as an increment and needs steps in its
                        // body.
                        a = verb == "unlock" ? (total, true) : (Math.Min(total, a.Steps + (int)body["steps"]!), a.Unlocked || a.Steps + (int)body["steps"]! >= total);
                        achievements[(me, id)] = a;
                    }

                    return Json(new { id, steps = a.Steps, totalSteps = total, unlocked = a.Unlocked });
                }

            // Has to stand before the case with "var which", which would match this four-part path
            // as well.
            case ["v1", "leaderboards", _, "scores"]:
                {
                    var score = (long)body!["score"]!;
                    if (requestIds.Add((string)body["requestId"]!))
                    {
                        Counted++;
                        // An equal score does not replace the old one, so the player keeps the
                        // earlier Order and with it the place in a tie.
                        if (!scores.TryGetValue(me, out var old) || score > old.Best)
                        {
                            scores[me] = (score, ++counter);
                        }
                    }

                    return Json(new { best = scores[me].Best, rank = Ranked().FindIndex(e => e.Id == me) + 1 });
                }

            case ["v1", "leaderboards", _, var which]:
                {
                    var limit = int.Parse(System.Web.HttpUtility.ParseQueryString(query)["limit"] ?? "10", System.Globalization.CultureInfo.InvariantCulture);
                    var ranked = Ranked();
                    var mine = ranked.FindIndex(e => e.Id == me);
                    // Puts the player in the middle of the page, then shifts the page so it stays
                    // full at the end of the list. With 9 entries, a limit of 5 and the player at
                    // index 6, 6 - 2 = 4 and 9 - 5 = 4, so the page starts at index 4 and shows
                    // ranks 5 to 9. Max keeps the start at 0 when there are fewer entries than the
                    // limit. A player without a score gets the top page.
                    var first = which == "around-me" && mine >= 0 ? Math.Max(0, Math.Min(mine - (limit / 2), ranked.Count - limit)) : 0;
                    return Json(new
                    {
                        entries = ranked.Skip(first).Take(limit).Select((e, i) => new { rank = first + i + 1, playerId = e.Id, displayName = NameOf(e.Id), score = e.Best }).ToArray(),
                        total = ranked.Count,
                    });
                }

            case ["v1", "leaderboards", _, "players", var player]:
                {
                    var ranked = Ranked();
                    var at = ranked.FindIndex(e => e.Id == player);
                    return at < 0 ? Problem(HttpStatusCode.NotFound, "not-found") : Json(new { rank = at + 1, score = ranked[at].Best });
                }
        }

        return Problem(HttpStatusCode.NotFound, "not-found");
    }

    private HttpResponseMessage Save(HttpRequestMessage request, string method, string me, string name, JsonNode? body)
    {
        var key = (me, name);
        var exists = saves.TryGetValue(key, out var stood);
        // The save as the server holds it, sent both as the answer to GET and inside a conflict.
        // Null when there is none, as stood then holds only default values.
        object? Current() => exists
            ? new { name, version = stood.Version, data = Convert.ToBase64String(stood.Data), description = stood.Description, playedTime = stood.Played, modifiedAt = DateTimeOffset.UtcNow }
            : null;
        switch (method)
        {
            case "GET":
                return exists ? Json(Current()!, stood.Version) : Problem(HttpStatusCode.NotFound, "not-found");
            case "DELETE":
                saves.Remove(key);
                return new HttpResponseMessage(HttpStatusCode.NoContent);
            default:
                // Tag includes the quotation marks, which is why the version is quoted in the
                // comparison below.
                var ifMatch = request.Headers.IfMatch.FirstOrDefault()?.Tag;
                var create = request.Headers.IfNoneMatch.Any(t => t == EntityTagHeaderValue.Any);
                // A write must say what it expects: If-Match with the version it last saw, or
                // If-None-Match: * for a save that should not exist yet. With neither it is turned
                // away before any table is touched.
                if (ifMatch is null && !create)
                {
                    return Problem((HttpStatusCode)428, "precondition-required");
                }

                // Conflicts when a create finds a save, or when If-Match names a version that is
                // gone or no longer the current one. The current save goes along in the answer, so
                // the client can resolve the conflict without another request.
                if ((create && exists) || (ifMatch is not null && (!exists || ifMatch != $"\"{stood.Version}\"")))
                {
                    var conflict = Problem(HttpStatusCode.Conflict, "version-conflict", new() { ["current"] = JsonSerializer.SerializeToNode(Current()) });
                    return conflict;
                }

                // A new save starts at one more than the number of saves held for all players, so
                // its first version is not necessarily 1; clients have to use the version they are
                // given.
                var version = exists ? stood.Version + 1 : saves.Count + 1;
                var data = Convert.FromBase64String((string)body!["data"]!);
                saves[key] = (version, data, (string?)body["description"] ?? "", (double?)body["playedTime"] ?? 0);
                return Json(new { name, version, description = (string?)body["description"], playedTime = (double?)body["playedTime"] ?? 0, modifiedAt = DateTimeOffset.UtcNow }, version);
        }
    }

    /// <summary>
    /// Best score first, and the one set earlier first among equals. A rank is the index in this
    /// list plus one.
    /// </summary>
    private List<(string Id, long Best)> Ranked() =>
        scores.OrderByDescending(s => s.Value.Best).ThenBy(s => s.Value.Order).Select(s => (s.Key, s.Value.Best)).ToList();

    /// <summary>
    /// Makes and records a new pair for the player. Earlier access tokens keep working until
    /// ForgetAccessTokens or Wipe; ExpiresIn is only told to the client and not enforced here.
    /// </summary>
    private HttpResponseMessage Tokens(string player)
    {
        var refresh = "refresh-" + Guid.NewGuid().ToString("N");
        var access = "access-" + Guid.NewGuid().ToString("N");
        refreshTokens[refresh] = (player, false);
        accessTokens[access] = player;
        IssuedRefreshTokens.Add(refresh);
        IssuedAccessTokens.Add(access);
        return Json(new { playerId = player, displayName = NameOf(player), accessToken = access, refreshToken = refresh, expiresIn = ExpiresIn });
    }

    private static HttpResponseMessage Json(object value, long? etag = null)
    {
        var response = new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent(JsonSerializer.Serialize(value, JsonSerializerOptions.Web), Encoding.UTF8, "application/json"),
        };
        // The ETag carries the save's version in quotes, as HTTP requires, in the form that a
        // later If-Match is compared with.
        if (etag is { } v)
        {
            response.Headers.ETag = new EntityTagHeaderValue($"\"{v}\"");
        }

        return response;
    }

    private static HttpResponseMessage Problem(HttpStatusCode status, string type, JsonObject? extra = null)
    {
        var problem = new JsonObject { ["type"] = "urn:flipside:" + type, ["title"] = type, ["status"] = (int)status, ["detail"] = type };
        foreach (var (k, v) in extra ?? new JsonObject())
        {
            // Cloned because a JsonNode can have only one parent, and this one still belongs to
            // extra.
            problem[k] = v?.DeepClone();
        }

        return new HttpResponseMessage(status) { Content = new StringContent(problem.ToJsonString(), Encoding.UTF8, "application/problem+json") };
    }
}
