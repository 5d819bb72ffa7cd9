/*
 * Tests the server's achievement endpoints over HTTP: increment, unlock and list. Each test takes
 * a host for a storage engine, signs in to get a player's own client, and checks the JSON or the
 * error that comes back. Two of the tests run once per engine, since adding up steps and
 * recognising repeated requests rest on stored state; the others use one engine. Calls meant to
 * succeed go through Post, while the refused ones are sent as raw text.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Flipside.Server.Tests;

public sealed class AchievementTests
{
    /// <summary>
    /// For calls that must succeed: on an error status the test fails with the response body as its
    /// message, which shows the server's reason.
    /// </summary>
    private static async Task<JsonElement> Post(HttpClient http, string path, object body)
    {
        var response = await http.PostAsJsonAsync(path, body);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task StepsAddUpOncePerRequestIdAndUnlockAtTheTotal(string engine)
    {
        var host = ServerHost.For(engine);
        var http = (await host.SignInAsync()).Http;
        const string path = "/v1/achievements/achievement_the_watcher_3/increment";

        var once = await Post(http, path, new { steps = 1, requestId = "video-1" });
        Assert.Equal(1, once.GetProperty("steps").GetInt32());
        Assert.Equal(3, once.GetProperty("totalSteps").GetInt32());
        // The same request id as before, as when a client retries after losing the answer: the
        // steps stay at 1, and the call still succeeds with the current state.
        var retried = await Post(http, path, new { steps = 1, requestId = "video-1" });
        Assert.Equal(1, retried.GetProperty("steps").GetInt32());

        // A new id, so it counts: 1 + 5 = 6 is capped at the total of 3, and reaching the total
        // unlocks the achievement.
        var past = await Post(http, path, new { steps = 5, requestId = "video-2" });
        Assert.Equal(3, past.GetProperty("steps").GetInt32());
        Assert.True(past.GetProperty("unlocked").GetBoolean());

        await Post(http, "/v1/achievements/achievement_mile_run/unlock", new { requestId = "mile" });
        var list = await http.GetFromJsonAsync<JsonElement>("/v1/achievements");
        var byId = list.GetProperty("achievements").EnumerateArray().ToDictionary(a => a.GetProperty("id").GetString()!);
        // The list holds the whole catalogue, including achievements this player has not touched,
        // so this number has to change whenever one is added or removed.
        Assert.Equal(20, byId.Count);
        Assert.True(byId["achievement_mile_run"].GetProperty("unlocked").GetBoolean());
        Assert.True(byId["achievement_the_watcher_3"].GetProperty("unlocked").GetBoolean());
        Assert.False(byId["achievement_novice_runner"].GetProperty("unlocked").GetBoolean());
        Assert.Equal(100, byId["achievement_novice_runner"].GetProperty("totalSteps").GetInt32());
    }

    /// <summary>
    /// Starts at 60 of 100; the unlock raises the steps to 100, and one more step neither exceeds
    /// the total nor locks it again. The three request ids differ, so no call is passed over as a
    /// repeat.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task AnUnlockOfAnIncrementalAchievementFillsItsStepsAndNothingLowersThem(string engine)
    {
        var host = ServerHost.For(engine);
        var http = (await host.SignInAsync()).Http;
        await Post(http, "/v1/achievements/achievement_novice_runner/increment", new { steps = 60, requestId = "a" });
        var unlocked = await Post(http, "/v1/achievements/achievement_novice_runner/unlock", new { requestId = "b" });
        Assert.Equal(100, unlocked.GetProperty("steps").GetInt32());
        Assert.True(unlocked.GetProperty("unlocked").GetBoolean());
        var after = await Post(http, "/v1/achievements/achievement_novice_runner/increment", new { steps = 1, requestId = "c" });
        Assert.Equal(100, after.GetProperty("steps").GetInt32());
        Assert.True(after.GetProperty("unlocked").GetBoolean());
    }

    [Fact]
    public async Task AnotherPlayersProgressIsTheirOwn()
    {
        var host = ServerHost.For("sqlite");
        var first = await host.SignInAsync();
        var second = await host.SignInAsync();
        await Post(first.Http, "/v1/achievements/achievement_inverted_jumper/increment", new { steps = 40, requestId = "same" });
        // The same request id from another player is another request.
        var theirs = await Post(second.Http, "/v1/achievements/achievement_inverted_jumper/increment", new { steps = 2, requestId = "same" });
        // An answer of 40 would mean that the request id is matched across players, and 42 that
        // their steps are added together.
        Assert.Equal(2, theirs.GetProperty("steps").GetInt32());
    }

    /// <summary>
    /// An unknown achievement is not found; everything else is a bad request. That covers an
    /// increment of an achievement without steps, a step count that is zero, negative, fractional
    /// or too big for a 32-bit integer, a request id that is missing, empty or not a string, and an
    /// empty body.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadCalls() => new()
    {
        { "/v1/achievements/achievement_nope/increment", "{\"steps\":1,\"requestId\":\"r\"}", HttpStatusCode.NotFound },
        { "/v1/achievements/achievement_mile_run/increment", "{\"steps\":1,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_novice_runner/increment", "{\"steps\":0,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_novice_runner/increment", "{\"steps\":-3,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_novice_runner/increment", "{\"steps\":1.5,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_novice_runner/increment", "{\"steps\":1}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_novice_runner/increment", "{\"steps\":1,\"requestId\":\"\"}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_novice_runner/increment", "{\"steps\":99999999999,\"requestId\":\"r\"}", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_mile_run/unlock", "", HttpStatusCode.BadRequest },
        { "/v1/achievements/achievement_mile_run/unlock", "{\"requestId\":5}", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public async Task BadCallsAreRefusedWithAReason(string path, string body, HttpStatusCode status)
    {
        var host = ServerHost.For("sqlite");
        var http = (await host.SignInAsync()).Http;
        // Sent as a ready-made string so that the malformed bodies, the empty one included, arrive
        // exactly as written instead of passing through a serializer.
        var response = await http.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        // The problem code follows from the status, so a case in the table needs to name just the
        // status it expects.
        await Problem.AssertAsync(response, status, status == HttpStatusCode.NotFound ? "not-found" : "bad-request");
    }
}
