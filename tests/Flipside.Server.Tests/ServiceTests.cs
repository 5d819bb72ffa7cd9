/*
 * Checks behaviour of the server as a whole: open routes, rate limiting, the run verifier hook,
 * database faults, the SQLite folder and the signing key. The first test uses the shared hosts.
 * Those that change settings, replace a service, drop a table or look into the data folder start a
 * host of their own, so that they cannot disturb other tests. The last one calls the key resolver
 * directly, without a server.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Flipside.Server.Runs;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Flipside.Server.Tests;

public sealed class ServiceTests
{
    [Theory]
    [MemberData(nameof(ServerHost.Engines), MemberType = typeof(ServerHost))]
    public async Task HealthAndTheOpenApiDocumentAnswerWithoutAToken(string engine)
    {
        var host = ServerHost.For(engine);
        Assert.Equal(HttpStatusCode.OK, (await host.Client.GetAsync("/health")).StatusCode);
        var document = await host.Client.GetFromJsonAsync<JsonElement>("/openapi/v1.json");
        var paths = document.GetProperty("paths");
        foreach (var path in new[] { "/v1/auth/device", "/v1/saves/{name}", "/v1/achievements/{id}/increment", "/v1/leaderboards/{board}/around-me" })
        {
            Assert.True(paths.TryGetProperty(path, out _), path);
        }
        var body = paths.GetProperty("/v1/leaderboards/{board}/scores").GetProperty("post").GetProperty("requestBody").GetProperty("content").GetProperty("application/json");
        // The list must match in content and order; runLog is absent because a post may leave it
        // out.
        Assert.Equal(["score", "requestId"], body.GetProperty("schema").GetProperty("required").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public async Task APlayerOverTheirBucketGets429WithRetryAfterAndOthersAreNotHeldUp()
    {
        // These values are applied after the host's own 100000 and replace them.
        using var host = new ServerHost("sqlite", new Dictionary<string, string> { ["RateLimit:TokenLimit"] = "5", ["RateLimit:TokensPerSecond"] = "1" });
        var busy = await host.SignInAsync();
        var calm = await host.SignInAsync();
        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? refused = null;
        // Twelve requests outrun five tokens refilled at one a second, unless they take some seven
        // seconds. The loop stops at the first refusal and keeps that response for the checks
        // below.
        for (var i = 0; i < 12 && refused is null; i++)
        {
            var response = await busy.Http.GetAsync("/v1/achievements");
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                refused = response;
            }
        }
        Assert.NotNull(refused);
        // A burst must be served before the refusal; the message lists the statuses if it was not.
        Assert.True(statuses.Count(s => s == HttpStatusCode.OK) >= 4, string.Join(",", statuses));
        await Problem.AssertAsync(refused, HttpStatusCode.TooManyRequests, "rate-limited");
        Assert.True(int.Parse(refused.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture) >= 1);
        // The second player's request succeeds right after the refusal, so the bucket is not
        // shared between players.
        Assert.Equal(HttpStatusCode.OK, (await calm.Http.GetAsync("/v1/achievements")).StatusCode);
    }

    /// <summary>
    /// Stands in for the real verifier: it accepts any claim that has a log, without reading it,
    /// rejects the others, and keeps the claims in order of arrival.
    /// </summary>
    private sealed class RefusingVerifier : IRunVerifier
    {
        public List<RunClaim> Claims { get; } = [];

        public RunVerificationCounts Counts => new("test", 0, Claims.Count(c => c.RunLog is not null), Claims.Count(c => c.RunLog is null));

        public ValueTask<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken ct)
        {
            Claims.Add(claim);
            return ValueTask.FromResult(claim.RunLog is null ? RunVerdict.Reject("A run log is needed.") : RunVerdict.Accept());
        }
    }

    [Fact]
    public async Task ScorePostsGoThroughTheRegisteredRunVerifier()
    {
        var verifier = new RefusingVerifier();
        // Replace swaps the server's registration for this very instance, so the test can read the
        // claims it received.
        using var host = new ServerHost("sqlite", services: s => s.Replace(ServiceDescriptor.Singleton<IRunVerifier>(verifier)));
        var player = await host.SignInAsync();
        const string board = "/v1/leaderboards/leaderboard_longest_run";
        var refused = await player.Http.PostAsJsonAsync($"{board}/scores", new { score = 77, requestId = "a" });
        var problem = await Problem.AssertAsync(refused, HttpStatusCode.UnprocessableEntity, "run-rejected");
        Assert.Equal("A run log is needed.", problem.GetProperty("detail").GetString());
        Assert.Equal(0, (await player.Http.GetFromJsonAsync<JsonElement>($"{board}/top")).GetProperty("total").GetInt32());

        // This is no playable run. It passes because the verifier only looks for null, and it must
        // arrive unchanged, line breaks included.
        var log = "{\"kind\":\"header\"}\n{\"kind\":\"end\",\"distance\":77}\n";
        Assert.Equal(HttpStatusCode.OK, (await player.Http.PostAsJsonAsync($"{board}/scores", new { score = 77, requestId = "b", runLog = log })).StatusCode);
        // The refused post was recorded first, so the last claim is the accepted one. It joins the
        // player from the token, the board from the path, and the score and log from the body.
        Assert.Equal(new RunClaim(player.PlayerId, "leaderboard_longest_run", 77, log), verifier.Claims[^1]);
    }

    [Fact]
    public async Task ADatabaseFaultIsA503ProblemNotABare500()
    {
        using var host = new ServerHost("sqlite");
        var player = await host.SignInAsync();
        // A second connection drops the table under the running server, and is closed before the
        // request that runs into the gap.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(host.DataDir, "flipside.db")}"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE achievements";
            await command.ExecuteNonQueryAsync();
        }
        await Problem.AssertAsync(await player.Http.GetAsync("/v1/achievements"), HttpStatusCode.ServiceUnavailable, "unavailable");
        // What does not touch that table goes on.
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/v1/players/me")).StatusCode);
    }

    [Fact]
    public async Task TheSqliteDefaultMakesItsSigningKeyOnceReadableByItsOwnerAlone()
    {
        using var host = new ServerHost("sqlite");
        await host.SignInAsync();
        var path = Path.Combine(host.DataDir, "jwt.key");
        Assert.True(File.Exists(path));
        // File.GetUnixFileMode is not supported on Windows and would throw there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        var key = File.ReadAllText(path);
        // The file holds base64 text; the key itself is 32 bytes, the minimum that the last test
        // below expects.
        Assert.Equal(32, Convert.FromBase64String(key).Length);
        Assert.True(File.Exists(Path.Combine(host.DataDir, "flipside.db")));
    }

    [Fact]
    public async Task ASecondServerOnTheSameSqliteFolderIsRefusedAndTheFirstGoesOn()
    {
        using var first = new ServerHost("sqlite");
        var player = await first.SignInAsync();
        var path = Path.Combine(first.DataDir, "flipside.db");
        // Opening the store directly on the same file plays the second server; the refusal must
        // come from the constructor.
        var fault = Assert.Throws<ServerSetupException>(() => new Storage.SqliteGameStore(path));
        Assert.Contains("Another server process is using", fault.Message);
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/v1/players/me")).StatusCode);

        // Once the first lets go, the folder is free again.
        var folder = Path.Combine(Path.GetTempPath(), $"flipside-server-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        // The name follows the host's pattern with the process id, so a later run's sweep removes
        // the folder if this test fails halfway.
        Directory.CreateDirectory(folder);
        // Opened and disposed, then opened again: the second opening works only if Dispose gives
        // up the hold on the file.
        new Storage.SqliteGameStore(Path.Combine(folder, "flipside.db")).Dispose();
        using var again = new Storage.SqliteGameStore(Path.Combine(folder, "flipside.db"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void APostgresServerWithoutASigningKeyRefusesToStart()
    {
        // A database is set but no key, and the message must name the variable that supplies one.
        var settings = new ServerSettings { DataDir = Path.GetTempPath(), Database = "Host=127.0.0.1", AchievementsFile = "" };
        var fault = Assert.Throws<ServerSetupException>(() => Auth.SigningKey.Resolve(settings));
        Assert.Contains("FLIPSIDE_JWT_KEY", fault.Message);
        // A key of 16 bytes is refused as too short. No database is set here, so the length rule
        // is not tied to PostgreSQL.
        var weak = new ServerSettings { DataDir = Path.GetTempPath(), JwtKey = Convert.ToBase64String(new byte[16]), AchievementsFile = "" };
        Assert.Contains("at least 32", Assert.Throws<ServerSetupException>(() => Auth.SigningKey.Resolve(weak)).Message);
    }
}
