/*
 * Runs two server hosts over one PostgreSQL database and checks that writes made through one soon
 * show on the other. A score, a higher score and a rename are written in turn, and each is then
 * polled for through the other host, since changes arrive with a delay. The order matters, as each
 * step starts from the ranks the one before it left. The test is skipped where PostgreSQL is
 * missing, except under CI.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace Flipside.Server.Tests;

public sealed class MultiProcessTests
{
    [PostgresFact]
    public async Task TwoServersOverOnePostgresAgreeOnARankWithinASecondOfAWrite()
    {
        using var first = new ServerHost("postgres");
        // The second host takes over the first one's database and signing key. With a key of its
        // own it could not accept the first host's tokens.
        using var second = new ServerHost("postgres", new Dictionary<string, string> { ["jwt-key"] = first.JwtKey }, database: first.Database);
        var early = await first.SignInAsync();
        var late = await second.SignInAsync();
        const string board = "/v1/leaderboards/leaderboard_longest_run";
        Assert.Equal(System.Net.HttpStatusCode.OK, (await early.Http.PostAsJsonAsync($"{board}/scores", new { score = 500, requestId = "1" })).StatusCode);
        // Waits until the second server reports the first score, so that the timed step starts
        // with both in agreement.
        await WaitForRank(late.Http, $"{board}/players/{early.PlayerId}", 1);

        // A write on the second server moves the first player down on the first server.
        var clock = Stopwatch.StartNew();
        Assert.Equal(System.Net.HttpStatusCode.OK, (await late.Http.PostAsJsonAsync($"{board}/scores", new { score = 900, requestId = "2" })).StatusCode);
        await WaitForRank(early.Http, $"{board}/players/{early.PlayerId}", 2);
        // The clock started before the post, so the second covers the write as well as its spread.
        // WaitForRank alone would allow five.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");

        var top = await early.Http.GetFromJsonAsync<JsonElement>($"{board}/top");
        Assert.Equal(late.PlayerId, top.GetProperty("entries")[0].GetProperty("playerId").GetString());
        // Tokens of one server are good on the other: the API keeps no state of its own.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await early.Http.GetAsync($"{board}/around-me")).StatusCode);

        // A rename on one server shows on the other's pages, which had the old name in memory.
        var name = ServerHost.NewName("R");
        Assert.Equal(System.Net.HttpStatusCode.OK, (await late.Http.PutAsJsonAsync("/v1/players/me", new { displayName = name })).StatusCode);
        var renamed = Stopwatch.StartNew();
        // Player late leads with 900, so the first entry is the one whose name must change.
        while ((await early.Http.GetFromJsonAsync<JsonElement>($"{board}/top")).GetProperty("entries")[0].GetProperty("displayName").GetString() != name)
        {
            Assert.True(renamed.Elapsed < TimeSpan.FromSeconds(5), "the rename was not seen on the other server");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// Polls every 10 ms until the path reports the rank, and fails the test after five seconds. An
    /// unsuccessful answer counts as not yet, because a player whose score has not arrived is not
    /// found.
    /// </summary>
    private static async Task WaitForRank(HttpClient http, string path, int rank)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var response = await http.GetAsync(path);
            if (response.IsSuccessStatusCode && (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("rank").GetInt32() == rank)
            {
                return;
            }
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(5), $"rank {rank} not seen at {path}");
            await Task.Delay(10);
        }
    }
}
