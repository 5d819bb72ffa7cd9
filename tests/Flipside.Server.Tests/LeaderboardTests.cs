/*
 * Checks the leaderboard endpoints: posting scores, the top and around-me pages, a single player's
 * rank, the daily board and the refusal of bad calls. PostAsync and PageAsync wrap the successful
 * calls and turn the JSON into tuples that can be compared. Tests that assert exact ranks or
 * entries create their own ServerHost, since scores from other tests on a shared board would shift
 * them. The bad calls can use the shared host because they are refused.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Flipside.Server.Tests;

public sealed class LeaderboardTests
{
    private const string Board = "/v1/leaderboards/leaderboard_longest_run";

    /// <summary>
    /// Posts under a fresh request id, so that each call counts as a new score and not a retry. It
    /// returns the player's best and rank as the server reports them, which need not reflect the
    /// score just sent.
    /// </summary>
    private static async Task<(long Best, int Rank)> PostAsync(HttpClient http, long score, string? query = null)
    {
        var response = await http.PostAsJsonAsync($"{Board}/scores{query}", new { score, requestId = Guid.NewGuid().ToString() });
        // The response body serves as the failure message, so a refused post shows its reason.
        Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("best").GetInt64(), body.GetProperty("rank").GetInt32());
    }

    /// <summary>
    /// Fetches a page, where query is the part of the path after the board, and keeps the entries
    /// in the server's order. A status other than success throws, so refusals must be tested
    /// without this helper.
    /// </summary>
    private static async Task<List<(int Rank, string Player, string Name, long Score)>> PageAsync(HttpClient http, string query)
    {
        var body = await http.GetFromJsonAsync<JsonElement>($"{Board}/{query}");
        return body.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("playerId").GetString()!, e.GetProperty("displayName").GetString()!, e.GetProperty("score").GetInt64()))
            .ToList();
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task RanksAgreeAcrossTopAroundMeAndPlayerAndOnlyABetterScoreCounts(string engine)
    {
        // A board of its own, so the ranks are known exactly.
        using var host = new ServerHost(engine);
        var players = new List<SignedIn>();
        for (var i = 0; i < 7; i++)
        {
            players.Add(await host.SignInAsync(ServerHost.NewName("L" + i)));
        }
        long[] scores = [300, 900, 500, 900, 100, 700, 500];
        // Scores are posted one at a time because ties go to whoever got there first; parallel
        // posts would make the expected order uncertain.
        for (var i = 0; i < players.Count; i++)
        {
            await PostAsync(players[i].Http, scores[i]);
        }
        // Equal scores rank by who reached them first: 1 before 3, 2 before 6.
        string[] expected = [players[1].PlayerId, players[3].PlayerId, players[5].PlayerId, players[2].PlayerId, players[6].PlayerId, players[0].PlayerId, players[4].PlayerId];

        // A worse score is accepted but changes nothing: the answer is still 700, at rank 3 behind
        // the two scores of 900.
        var lower = await PostAsync(players[5].Http, 50);
        Assert.Equal((700L, 3), lower);

        var top = await PageAsync(players[0].Http, "top?limit=10");
        Assert.Equal(expected, top.Select(e => e.Player));
        // Ties do not share a rank: the two scores of 900 hold ranks 1 and 2.
        Assert.Equal(Enumerable.Range(1, 7), top.Select(e => e.Rank));
        Assert.Equal(players[1].DisplayName, top[0].Name);
        // The total counts the whole board, not the two entries on the page.
        Assert.Equal(7, (await players[0].Http.GetFromJsonAsync<JsonElement>($"{Board}/top?limit=2")).GetProperty("total").GetInt32());

        for (var i = 0; i < players.Count; i++)
        {
            var rank = Array.IndexOf(expected, players[i].PlayerId) + 1;
            var around = await PageAsync(players[i].Http, "around-me?limit=5");
            // The page stays full at the ends of the board: rank 1 sees ranks 1 to 5 and rank 7
            // sees 3 to 7.
            Assert.Equal(Math.Min(5, 7), around.Count);
            Assert.Contains(around, e => e.Player == players[i].PlayerId && e.Rank == rank);
            // The first entry's rank tells where the page starts. If it is 3, two players are
            // skipped and the next five must match in order.
            Assert.Equal(expected.Skip(around[0].Rank - 1).Take(5), around.Select(e => e.Player));
            // Player 0 asks about everyone, so this also covers reading another player's rank.
            var mine = await players[0].Http.GetFromJsonAsync<JsonElement>($"{Board}/players/{players[i].PlayerId}");
            Assert.Equal(rank, mine.GetProperty("rank").GetInt32());
            Assert.Equal(top[rank - 1].Score, mine.GetProperty("score").GetInt64());
        }
        // Centred on the middle player: two above, two below.
        var middle = await PageAsync(players[2].Http, "around-me?limit=5");
        // Player 2 scored 500 first and so is fourth.
        Assert.Equal([2, 3, 4, 5, 6], middle.Select(e => e.Rank));

        // The player in last place, with 100, moves to the top, so a better score must reorder the
        // board at once.
        var improved = await PostAsync(players[4].Http, 1000);
        Assert.Equal((1000L, 1), improved);
        Assert.Equal(players[4].PlayerId, (await PageAsync(players[0].Http, "top?limit=1"))[0].Player);

        // Pages name players by their current name.
        var name = ServerHost.NewName("N");
        Assert.Equal(HttpStatusCode.OK, (await players[4].Http.PutAsJsonAsync("/v1/players/me", new { displayName = name })).StatusCode);
        Assert.Equal(name, (await PageAsync(players[0].Http, "top?limit=1"))[0].Name);
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task APostCountsForTheDayAsWellAsAllTime(string engine)
    {
        using var host = new ServerHost(engine);
        var player = await host.SignInAsync();
        await PostAsync(player.Http, 1234);
        // The first post named no period, yet the daily answer is 1234 and not 10, so that post
        // counted for the day as well.
        Assert.Equal((1234L, 1), await PostAsync(player.Http, 10, "?period=daily"));
        var today = await PageAsync(player.Http, "top?period=daily");
        Assert.Equal(1234, Assert.Single(today).Score);
        // The server's day is reckoned in UTC, so the test must not use local time.
        var day = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Single(await PageAsync(player.Http, $"top?period=daily&day={day}"));
        // A past day is empty, which shows that days are kept apart.
        Assert.Empty(await PageAsync(player.Http, "top?period=daily&day=2020-01-01"));
    }

    [Fact]
    public async Task AroundMeWithoutAScoreIsTheTopAndAPlayerWithoutOneIsNotFound()
    {
        using var host = new ServerHost("sqlite");
        var scorer = await host.SignInAsync();
        var idle = await host.SignInAsync();
        await PostAsync(scorer.Http, 42);
        // The idle player has no rank to centre on and gets the top of the board, without being
        // listed there.
        var around = await PageAsync(idle.Http, "around-me?limit=5");
        Assert.Equal(scorer.PlayerId, Assert.Single(around).Player);
        // A known player without a score and an unknown id get the same answer.
        await Problem.AssertAsync(await scorer.Http.GetAsync($"{Board}/players/{idle.PlayerId}"), HttpStatusCode.NotFound, "not-found");
        await Problem.AssertAsync(await scorer.Http.GetAsync($"{Board}/players/nobody"), HttpStatusCode.NotFound, "not-found");
    }

    /// <summary>
    /// Each row holds the method, path, raw body and expected status. Bodies are strings so that
    /// broken JSON and wrong types can be sent. The score 9007199254740992 is 2 to the power 53,
    /// one above the largest integer up to which a double holds every integer exactly. Limits 0 and
    /// 101 are both out of range, and a day is refused when the period is not daily.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode> BadCalls() => new()
    {
        { "POST", "/v1/leaderboards/leaderboard_nope/scores", "{\"score\":1,\"requestId\":\"r\"}", HttpStatusCode.NotFound },
        { "POST", $"{Board}/scores", "{\"score\":-1,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores", "{\"score\":1.5,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores", "{\"score\":\"9\",\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores", "{\"score\":9007199254740992,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores", "{\"score\":5}", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores", "{\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores", "not json", HttpStatusCode.BadRequest },
        { "POST", $"{Board}/scores?period=weekly", "{\"score\":5,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "GET", $"{Board}/top?limit=0", null, HttpStatusCode.BadRequest },
        { "GET", $"{Board}/top?limit=101", null, HttpStatusCode.BadRequest },
        { "GET", $"{Board}/top?limit=ten", null, HttpStatusCode.BadRequest },
        { "GET", $"{Board}/around-me?period=daily&day=yesterday", null, HttpStatusCode.BadRequest },
        { "GET", $"{Board}/top?day=2026-01-01", null, HttpStatusCode.BadRequest },
        { "GET", "/v1/leaderboards/leaderboard_nope/top", null, HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public async Task BadCallsAreRefusedWithAReason(string method, string path, string? body, HttpStatusCode status)
    {
        var host = ServerHost.For("sqlite");
        // Signing in first keeps a missing token from being the reason for a refusal.
        var http = (await host.SignInAsync()).Http;
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        }
        // The table uses only two statuses, so the error code follows from the status.
        var problem = await Problem.AssertAsync(await http.SendAsync(request), status, status == HttpStatusCode.NotFound ? "not-found" : "bad-request");
        Assert.False(string.IsNullOrWhiteSpace(problem.GetProperty("detail").GetString()));
    }
}
