/*
 * Checks the save routes over HTTP: conditional writes and deletes, access between players, the
 * size limit and malformed requests. Put builds the conditional requests, Data the usual body, and
 * refusals are read through Problem.AssertAsync. The hosts are shared between tests, so each test
 * signs in a new device and starts without saves. The version and access tests run on each
 * available engine, the size and bad-write tests on SQLite.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Flipside.Server.Tests;

public sealed class SaveTests
{
    /// <summary>
    /// ifMatch names the version to replace, quotes included, as in "\"1\"". create sends
    /// If-None-Match with a star, which lets the write through only where no save stands.
    /// </summary>
    private static HttpRequestMessage Put(string path, object body, string? ifMatch = null, bool create = false)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = JsonContent.Create(body) };
        if (ifMatch is not null)
        {
            request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        }
        if (create)
        {
            request.Headers.TryAddWithoutValidation("If-None-Match", "*");
        }
        return request;
    }

    /// <summary>
    /// The save's text travels as base64 of its UTF-8 bytes: "late" is sent as "bGF0ZQ==".
    /// </summary>
    private static object Data(string text, double playedTime = 10) =>
        new { data = Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), description = "Saved game at now", playedTime };

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task WritesFollowTheVersionTheyReplaceAndAStaleOneGetsTheVersionThatStands(string engine)
    {
        var host = ServerHost.For(engine);
        var player = await host.SignInAsync();
        var http = player.Http;
        await Problem.AssertAsync(await http.GetAsync("/v1/saves/default"), HttpStatusCode.NotFound, "not-found");

        var created = await http.SendAsync(Put("/v1/saves/default", Data("{\"a\":1}"), create: true));
        Assert.Equal(HttpStatusCode.OK, created.StatusCode);
        // Tag keeps its quotes, so it can go back in If-Match as it is.
        var v1 = created.Headers.ETag!.Tag;
        Assert.Equal("\"1\"", v1);

        // Two machines both based on version 1: the first wins, the second hears what stands.
        var second = await http.SendAsync(Put("/v1/saves/default", Data("{\"a\":2}", 20), ifMatch: v1));
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        var v2 = second.Headers.ETag!.Tag;
        var stale = await http.SendAsync(Put("/v1/saves/default", Data("{\"a\":3}"), ifMatch: v1));
        var conflict = await Problem.AssertAsync(stale, HttpStatusCode.Conflict, "version-conflict");
        // The conflict carries the whole standing save, so the losing client can settle it without
        // another read. A playedTime of 20 marks the second write; the stale one sent the default
        // 10.
        var current = conflict.GetProperty("current");
        Assert.Equal(2, current.GetProperty("version").GetInt64());
        Assert.Equal("{\"a\":2}", Encoding.UTF8.GetString(Convert.FromBase64String(current.GetProperty("data").GetString()!)));
        Assert.Equal(20, current.GetProperty("playedTime").GetDouble());

        // Creating over a standing save is the same kind of conflict as replacing a stale version.
        var again = await http.SendAsync(Put("/v1/saves/default", Data("{}"), create: true));
        await Problem.AssertAsync(again, HttpStatusCode.Conflict, "version-conflict");

        var read = await http.GetAsync("/v1/saves/default");
        // The tag is still the second write's, so neither refused write moved the version.
        Assert.Equal(v2, read.Headers.ETag!.Tag);
        var body = await read.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal("Saved game at now", body.GetProperty("description").GetString());
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task ADeleteKeepsCountingSoAnOldVersionNeverMatchesTheNextSave(string engine)
    {
        var host = ServerHost.For(engine);
        var http = (await host.SignInAsync()).Http;
        var v1 = (await http.SendAsync(Put("/v1/saves/default", Data("old"), create: true))).Headers.ETag!.Tag;

        var staleDelete = new HttpRequestMessage(HttpMethod.Delete, "/v1/saves/default");
        // The save stands at version 1, so 7 matches nothing and the delete must leave it in
        // place.
        staleDelete.Headers.TryAddWithoutValidation("If-Match", "\"7\"");
        await Problem.AssertAsync(await http.SendAsync(staleDelete), HttpStatusCode.Conflict, "version-conflict");

        // Without If-Match a delete is unconditional, and repeating it on a missing save gives the
        // same 204.
        Assert.Equal(HttpStatusCode.NoContent, (await http.DeleteAsync("/v1/saves/default")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await http.DeleteAsync("/v1/saves/default")).StatusCode);
        await Problem.AssertAsync(await http.GetAsync("/v1/saves/default"), HttpStatusCode.NotFound, "not-found");

        // A write based on the deleted version is a conflict, not a new save; current is null
        // because nothing stands.
        var late = await http.SendAsync(Put("/v1/saves/default", Data("late"), ifMatch: v1));
        var conflict = await Problem.AssertAsync(late, HttpStatusCode.Conflict, "version-conflict");
        Assert.Equal(JsonValueKind.Null, conflict.GetProperty("current").ValueKind);

        var recreated = await http.SendAsync(Put("/v1/saves/default", Data("new"), create: true));
        Assert.Equal(HttpStatusCode.OK, recreated.StatusCode);
        // If counting began again at 1, a device still holding the old tag could overwrite the new
        // save unnoticed.
        Assert.NotEqual(v1, recreated.Headers.ETag!.Tag);
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task APlayerCannotReadOrWriteAnothersSave(string engine)
    {
        var host = ServerHost.For(engine);
        var owner = await host.SignInAsync();
        var other = await host.SignInAsync();
        // The owner writes through the path with the player id and reads back below through the
        // short one, so both must lead to the same save.
        Assert.Equal(HttpStatusCode.OK, (await owner.Http.SendAsync(Put($"/v1/players/{owner.PlayerId}/saves/default", Data("mine"), create: true))).StatusCode);

        var path = $"/v1/players/{owner.PlayerId}/saves/default";
        // "1" is the save's true version, so the refusal can only come from ownership: 403, not
        // 409.
        await Problem.AssertAsync(await other.Http.SendAsync(Put(path, Data("theirs"), ifMatch: "\"1\"")), HttpStatusCode.Forbidden, "forbidden");
        await Problem.AssertAsync(await other.Http.GetAsync(path), HttpStatusCode.Forbidden, "forbidden");
        await Problem.AssertAsync(await other.Http.DeleteAsync(path), HttpStatusCode.Forbidden, "forbidden");
        // The other player's own "default" is another save altogether.
        await Problem.AssertAsync(await other.Http.GetAsync("/v1/saves/default"), HttpStatusCode.NotFound, "not-found");

        var kept = await owner.Http.GetFromJsonAsync<JsonElement>("/v1/saves/default");
        Assert.Equal("mine", Encoding.UTF8.GetString(Convert.FromBase64String(kept.GetProperty("data").GetString()!)));
    }

    [Fact]
    public async Task ASaveOfUpTo256KilobytesIsKeptAndALargerOneIsTooLarge()
    {
        var host = ServerHost.For("sqlite");
        var http = (await host.SignInAsync()).Http;
        // The limit counts decoded bytes: these 262144 become 349528 base64 characters in the
        // request and must still fit.
        var most = new byte[256 * 1024];
        Random.Shared.NextBytes(most);
        var fits = await http.SendAsync(Put("/v1/saves/big", new { data = Convert.ToBase64String(most) }, create: true));
        Assert.Equal(HttpStatusCode.OK, fits.StatusCode);
        var read = await http.GetFromJsonAsync<JsonElement>("/v1/saves/big");
        Assert.Equal(most, Convert.FromBase64String(read.GetProperty("data").GetString()!));

        // One byte over the limit, with the right version in If-Match, so that size is the reason
        // for the refusal.
        var over = await http.SendAsync(Put("/v1/saves/big", new { data = Convert.ToBase64String(new byte[most.Length + 1]) }, ifMatch: "\"1\""));
        await Problem.AssertAsync(over, HttpStatusCode.RequestEntityTooLarge, "too-large");
        // A body far over the limit, about a million base64 characters, must get the same problem
        // answer as one just over it.
        var far = await http.SendAsync(Put("/v1/saves/big", new { data = Convert.ToBase64String(new byte[3 * most.Length]) }, ifMatch: "\"1\""));
        await Problem.AssertAsync(far, HttpStatusCode.RequestEntityTooLarge, "too-large");
    }

    /// <summary>
    /// The first four rows vary the precondition headers, the fifth has a bad name, and the rest
    /// have a bad body.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> BadWrites() => new()
    {
        // path, If-Match, If-None-Match, body
        { "/v1/saves/default", null, null, "{\"data\":\"\"}" },
        { "/v1/saves/default", "\"x\"", null, "{\"data\":\"\"}" },
        { "/v1/saves/default", "\"1\"", "*", "{\"data\":\"\"}" },
        { "/v1/saves/default", null, "\"1\"", "{\"data\":\"\"}" },
        { "/v1/saves/bad%20name", null, "*", "{\"data\":\"\"}" },
        { "/v1/saves/default", null, "*", "{\"data\":\"not base64!\"}" },
        { "/v1/saves/default", null, "*", "{}" },
        { "/v1/saves/default", null, "*", "{\"data\":\"\",\"playedTime\":-1}" },
        { "/v1/saves/default", null, "*", "{\"data\":\"\",\"playedTime\":\"long\"}" },
        { "/v1/saves/default", null, "*", "[1,2]" },
        { "/v1/saves/default", null, "*", "{\"data\":" },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public async Task ABadWriteSaysWhatIsWrongAndChangesNothing(string path, string? ifMatch, string? ifNoneMatch, string? body)
    {
        var host = ServerHost.For("sqlite");
        var http = (await host.SignInAsync()).Http;
        // The body is sent as raw text, since a JSON serializer could not produce the broken rows.
        var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body ?? "", Encoding.UTF8, "application/json") };
        if (ifMatch is not null)
        {
            request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        }
        if (ifNoneMatch is not null)
        {
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        }
        var response = await http.SendAsync(request);
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.PreconditionRequired, await response.Content.ReadAsStringAsync());
        // The type must agree with the status: 400 goes with "bad-request", 428 with
        // "precondition-required".
        var problem = await Problem.AssertAsync(response, response.StatusCode, response.StatusCode == HttpStatusCode.BadRequest ? "bad-request" : "precondition-required");
        Assert.False(string.IsNullOrWhiteSpace(problem.GetProperty("detail").GetString()));
        // The player is new, so a 404 shows that the refused write created no default save.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/v1/saves/default")).StatusCode);
    }
}
