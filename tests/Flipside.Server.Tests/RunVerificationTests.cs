/*
 * Posts scores over HTTP to hosts that each test starts for itself on SQLite. Both tests begin
 * from one recorded run, made at first use and then shared. One posts it without and then with its
 * log; the other alters one thing in a copy and expects a 422 with the matching reason and an
 * empty board.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Flipside.Replays;

namespace Flipside.Server.Tests;

/// <summary>A server that plays run logs again: a genuine run is on the board; a bare score or a tampered log is not.</summary>
public sealed class RunVerificationTests
{
    private const string Board = "/v1/leaderboards/leaderboard_longest_run";

    /// <summary>
    /// If recording throws, the Lazy keeps the exception and each later read of Value throws it
    /// again.
    /// </summary>
    private static readonly Lazy<RunLog> Recorded = new(() => RunRecording.Autoplayed(3) ?? throw new InvalidOperationException("The autoplayed run did not end."));

    /// <summary>
    /// ServerHost applies these settings after its own, so "replay" takes the place of its "trust".
    /// </summary>
    private static Dictionary<string, string> Verifying() => new() { ["Runs:Verify"] = "replay" };

    [Fact]
    public async Task AGenuineRunIsOnTheBoardAndTheSameScoreWithoutItsLogIsRefused()
    {
        var run = Recorded.Value;
        using var host = new ServerHost("sqlite", Verifying());
        var player = await host.SignInAsync();

        var bare = await player.Http.PostAsJsonAsync($"{Board}/scores", new { score = run.Result.Distance, requestId = "bare" });
        var problem = await Problem.AssertAsync(bare, HttpStatusCode.UnprocessableEntity, "run-rejected");
        Assert.Contains("run log", problem.GetProperty("detail").GetString(), StringComparison.Ordinal);

        var posted = await player.Http.PostAsJsonAsync($"{Board}/scores", new { score = run.Result.Distance, requestId = "run", runLog = run.ToText() });
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        var top = await player.Http.GetFromJsonAsync<JsonElement>($"{Board}/top");
        Assert.Equal(run.Result.Distance, top.GetProperty("entries")[0].GetProperty("score").GetInt64());

        var counts = await player.Http.GetFromJsonAsync<JsonElement>("/v1/runs/verification");
        // The host belongs to this test, so the counts are exact: the bare post refused, the
        // logged one accepted, none waiting.
        Assert.Equal(("replay", 0, 1, 1), (counts.GetProperty("mode").GetString(), counts.GetProperty("waiting").GetInt64(), counts.GetProperty("accepted").GetInt64(), counts.GetProperty("refused").GetInt64()));
    }

    /// <summary>
    /// The first string picks a case in the switch below and must match it exactly; an unmatched
    /// name would post the run unaltered.
    /// </summary>
    public static TheoryData<string, string> Tamperings() => new()
    {
        { "a jump a step later", "did not play again as logged" },
        { "another track seed", "did not play again as logged" },
        { "another build", "recorded with build 0.0.1+other" },
        { "a longer distance claimed", "the run log's result is" },
        { "not a log", "is not JSON" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task ATamperedRunIsRefusedWithTheReason(string change, string reason)
    {
        var run = Recorded.Value;
        // The list and the header are changed as copies, because the recorded run is shared with
        // the other cases.
        var inputs = run.Inputs.ToList();
        var header = run.Header;
        var score = run.Result.Distance;
        string? text = null;
        switch (change)
        {
            case "a jump a step later":
                // The recorded run must hold a jump: FindIndex answers -1 otherwise, and the next
                // line throws.
                var k = inputs.FindIndex(i => i.Input == RunInput.Jump);
                inputs[k] = inputs[k] with { Step = inputs[k].Step + 1 };
                break;
            case "another track seed":
                // The XOR flips four bits, so the seed differs whatever it was.
                header = header with { Track = header.Track with { Seed = header.Track.Seed ^ 0x55 } };
                break;
            case "another build":
                header = header with { Build = "0.0.1+other" };
                break;
            case "a longer distance claimed":
                // The log itself stays genuine here; the refusal has to come from comparing the
                // posted score with the log's result.
                score += 100;
                break;
            case "not a log":
                text = "hello";
                break;
        }

        using var host = new ServerHost("sqlite", Verifying());
        var player = await host.SignInAsync();
        // The recorded result goes along with the changed header or inputs, so the replay has
        // something to disagree with.
        var response = await player.Http.PostAsJsonAsync($"{Board}/scores", new { score, requestId = "t", runLog = text ?? new RunLog(header, inputs, run.Result).ToText() });

        var problem = await Problem.AssertAsync(response, HttpStatusCode.UnprocessableEntity, "run-rejected");
        Assert.Contains(reason, problem.GetProperty("detail").GetString(), StringComparison.Ordinal);
        Assert.Equal(0, (await player.Http.GetFromJsonAsync<JsonElement>($"{Board}/top")).GetProperty("total").GetInt32());
    }
}
