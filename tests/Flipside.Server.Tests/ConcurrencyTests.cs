/*
 * Sends overlapping requests to saves, achievements, sign-in and scores, and checks that no write
 * is lost or counted twice. Each test builds its calls as a lazy sequence that Task.WhenAll
 * enumerates, so all are started before any is awaited. The final state is then read back or the
 * answers compared, because the order in which the calls land is not known. Every test runs on
 * each database engine, where locking may differ.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Flipside.Server.Tests;

public sealed class ConcurrencyTests
{
    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task OfWritesRacingFromOneVersionExactlyOneWins(string engine)
    {
        var host = ServerHost.For(engine);
        var http = (await host.SignInAsync()).Http;
        // If-None-Match with a star asks for creation only, so the save starts at a known version,
        // 1.
        var create = new HttpRequestMessage(HttpMethod.Put, "/v1/saves/default") { Content = JsonContent.Create(new { data = "AA==" }) };
        create.Headers.TryAddWithoutValidation("If-None-Match", "*");
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(create)).StatusCode);

        var racers = Enumerable.Range(0, 8).Select(async i =>
        {
            var request = new HttpRequestMessage(HttpMethod.Put, "/v1/saves/default") { Content = JsonContent.Create(new { data = Convert.ToBase64String([(byte)i]) }) };
            // All eight racers claim to replace version 1. The first to land moves the save to 2,
            // so the others no longer match.
            request.Headers.TryAddWithoutValidation("If-Match", "\"1\"");
            return (await http.SendAsync(request)).StatusCode;
        });
        var statuses = await Task.WhenAll(racers);
        Assert.Equal(1, statuses.Count(s => s == HttpStatusCode.OK));
        // One success and seven conflicts account for all eight calls, leaving no room for a
        // server error.
        Assert.Equal(7, statuses.Count(s => s == HttpStatusCode.Conflict));
        // Version 2 shows that the losing writes did not advance the save.
        Assert.Equal(2, (await http.GetFromJsonAsync<JsonElement>("/v1/saves/default")).GetProperty("version").GetInt64());
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task ConcurrentIncrementsAllCountAndRetriesAmongThemCountOnce(string engine)
    {
        var host = ServerHost.For(engine);
        var http = (await host.SignInAsync()).Http;
        // Twenty steps, each sent twice at once, as a client retrying a call whose answer it lost would.
        var calls = Enumerable.Range(0, 40).Select(i =>
            http.PostAsJsonAsync("/v1/achievements/achievement_inverted_jumper/increment", new { steps = 1, requestId = "step-" + (i / 2) }));
        // A repeated request must also be answered with OK, not refused as a duplicate.
        Assert.All(await Task.WhenAll(calls), r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var list = await http.GetFromJsonAsync<JsonElement>("/v1/achievements");
        var jumper = list.GetProperty("achievements").EnumerateArray().Single(a => a.GetProperty("id").GetString() == "achievement_inverted_jumper");
        // Integer division gives calls 0 and 1 the id step-0, and calls 38 and 39 the id step-19.
        // A lost update would leave fewer than 20 steps, a retry counted twice more.
        Assert.Equal(20, jumper.GetProperty("steps").GetInt32());
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task ANewDeviceSigningInTwiceAtOnceIsOnePlayer(string engine)
    {
        var host = ServerHost.For(engine);
        // The id is new, so all six calls compete to create the player.
        var device = "race-" + Guid.NewGuid().ToString("N");
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => host.SignInAsync(deviceId: device)));
        Assert.Single(answers.Select(a => a.PlayerId).Distinct());
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task ConcurrentPostsOfOnePlayerKeepTheBest(string engine)
    {
        // A host of its own keeps other tests' scores off the board, so rank 1 is certain.
        using var host = new ServerHost(engine);
        var player = await host.SignInAsync();
        // Scores run from 10 to 300 under distinct request ids, so none passes for a retry and 300
        // must win whatever the order.
        var posts = Enumerable.Range(1, 30).Select(i =>
            player.Http.PostAsJsonAsync("/v1/leaderboards/leaderboard_longest_run/scores", new { score = i * 10, requestId = "p" + i }));
        Assert.All(await Task.WhenAll(posts), r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var mine = await player.Http.GetFromJsonAsync<JsonElement>($"/v1/leaderboards/leaderboard_longest_run/players/{player.PlayerId}");
        Assert.Equal(300, mine.GetProperty("score").GetInt64());
        Assert.Equal(1, mine.GetProperty("rank").GetInt32());
    }
}
