/*
 * Seeds a PostgreSQL database with plain SQL, runs server processes against it and prints what it
 * measures. RunAsync migrates, loads the board, starts the servers, signs a sample of players in
 * on server A, then runs the read, write and agreement phases one after another. The sample and
 * its tokens are two lists matched by index, which AgreementAsync relies on. Reads go through
 * GetTimed, which throws on a failed status; WriteRateAsync alone counts failed requests and
 * carries on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Flipside.Server.Storage;
using Flipside.Server.Tests;
using Npgsql;

namespace Flipside.ServerBench;

/// <summary>
/// The server as it is deployed: two processes over one durable PostgreSQL (fsync and synchronous commits on) whose
/// board holds a million entries. Measures the rank and page calls over HTTP, the rate of best-score posts one process
/// commits, how soon the second process shows a write of the first, and the processes' memory.
/// </summary>
public static class ServerBench
{
    /// <summary>
    /// Goes into both the seeded rows and the request paths, so the calls hit the loaded board.
    /// </summary>
    private const string Board = "leaderboard_longest_run";

    /// <summary>Runs the whole bench; answers the exit code.</summary>
    public static async Task<int> RunAsync(int entries, int seconds, int clients)
    {
        // Looked up first, so a missing build stops the bench before a database is started.
        var serverDll = FindServer();
        // Using declarations are disposed in reverse order, so the servers end before the database
        // under them does.
        using var postgres = PostgresInstance.Start(durable: true, "-c shared_buffers=512MB -c max_wal_size=4GB");
        var database = postgres.NewDatabase();
        // The inserts below need the tables and the score_seq sequence, so the schema is made
        // before any server runs.
        await new PostgresGameStore(database).MigrateAsync(CancellationToken.None);
        var load = Stopwatch.StartNew();
        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            // Ids derive from g alone: player 1 gets device 'bench-device-0000000001'. SignInAsync
            // later signs in with these device ids.
            await Execute(connection, $"""
                INSERT INTO players (public_id, device_id, display_name, name_key, created_at)
                SELECT md5('p' || g)::uuid::text, 'bench-device-' || lpad(g::text, 10, '0'), 'B' || g, 'b' || g, 0 FROM generate_series(1, {entries}) g
                """);
            // One row per player, with a random score from 0 to 100,000. The write phases start
            // above that range.
            await Execute(connection, $"""
                INSERT INTO scores (board, period, player_id, score, seq, reached_at)
                SELECT '{Board}', 'all', id, (random() * 100000)::bigint, nextval('score_seq'), 0 FROM players
                """);
            // Refreshes the planner's statistics after the bulk load. VACUUM cannot run inside a
            // transaction block, so it is a command of its own.
            await Execute(connection, "VACUUM ANALYZE");
        }
        Console.WriteLine(F($"PostgreSQL {postgres.Port}: {entries:N0} players and all-time entries loaded in {load.Elapsed.TotalSeconds:F1} s"));

        // All the servers get this one key, because AgreementAsync shows server B a token that
        // server A issued.
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var empty = postgres.NewDatabase();
        // Gets no traffic but its health check; its memory is what is subtracted from server A's
        // at the end.
        using var baseline = await ServerProcess.StartAsync(serverDll, empty, key);
        using var first = await ServerProcess.StartAsync(serverDll, database, key);
        Console.WriteLine(F($"server A up in {first.StartSeconds:F1} s (migrations and the {entries:N0}-entry board loaded)"));
        using var second = await ServerProcess.StartAsync(serverDll, database, key);
        Console.WriteLine(F($"server B up in {second.StartSeconds:F1} s"));

        var sample = new List<(string PublicId, string Device)>();
        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT public_id, device_id FROM players ORDER BY random() LIMIT 4000", connection);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                sample.Add((reader.GetString(0), reader.GetString(1)));
            }
        }
        var tokens = await SignInAsync(first.Http, sample.Select(s => s.Device).ToList());

        // The order matters: reads are timed before the bench posts any score, and the agreement
        // check comes last because its scores must top what the write phase left behind.
        await ReadLatencyAsync(first.Http, sample, tokens);
        await WriteRateAsync(first.Http, tokens, seconds, clients);
        await AgreementAsync(first.Http, second.Http, sample, tokens);

        var loaded = first.ResidentMegabytes();
        var idle = baseline.ResidentMegabytes();
        // Scales the difference to a million entries: 100 MB more with 500,000 entries prints 200
        // MB.
        Console.WriteLine(F($"resident memory: server A {loaded:F0} MB with the board (all-time {entries:N0} and today's), a server over an empty database {idle:F0} MB: {(loaded - idle) * 1_000_000 / entries:F0} MB per million entries"));
        return 0;
    }

    private static async Task ReadLatencyAsync(HttpClient http, List<(string PublicId, string Device)> sample, List<string> tokens)
    {
        const int rounds = 4000;
        // A fixed seed repeats the same sequence of picks, though the sample they index is drawn
        // afresh by the database.
        var random = new Random(7);
        // The names, paths and who arrays share the index k, so a new call must be added at the
        // same place in all three.
        string[] names = ["players/{id} (rank of any player)", "top?limit=10", "around-me?limit=10"];
        var client = names.Select(_ => new Percentiles(rounds)).ToArray();
        var server = names.Select(_ => new Percentiles(rounds)).ToArray();
        for (var i = -300; i < rounds; i++)
        {
            string[] paths =
            [
                $"/v1/leaderboards/{Board}/players/{sample[random.Next(sample.Count)].PublicId}",
                $"/v1/leaderboards/{Board}/top?limit=10",
                $"/v1/leaderboards/{Board}/around-me?limit=10",
            ];
            // The around-me path names no player, so the answer depends on the token; a random one
            // spreads the calls over the board.
            string[] who = [tokens[0], tokens[0], tokens[random.Next(tokens.Count)]];
            for (var k = 0; k < paths.Length; k++)
            {
                // Taken before the request is built and read after the body is parsed, so the
                // round trip includes the client's JSON work.
                var start = Stopwatch.GetTimestamp();
                var (_, worked) = await GetTimed(http, paths[k], who[k]);
                // The first 300 rounds warm the paths up.
                if (i >= 0)
                {
                    client[k].Since(start);
                    server[k].Add(worked);
                }
            }
        }
        for (var k = 0; k < names.Length; k++)
        {
            Console.WriteLine(client[k].Line("HTTP round trip " + names[k]));
            Console.WriteLine(server[k].Line("  of which in the server (Server-Timing)"));
        }
    }

    private static async Task WriteRateAsync(HttpClient http, List<string> tokens, int seconds, int clients)
    {
        var posted = 0L;
        var failed = 0L;
        var latency = new Percentiles(1 << 20);
        var gate = new object();
        var until = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(seconds);
        // ToList starts all the workers at once. An exception in one of them, unlike a failed
        // status, surfaces at WhenAll.
        var workers = Enumerable.Range(0, clients).Select(async worker =>
        {
            // Worker w takes i = w, w + clients and so on, so no two workers share an i. The score
            // posted works out as 200,000 + 2i + clients: with 8 clients, i = 0 posts 200,008, and
            // with 4,000 tokens the same player's next turn, i = 4,000, posts 208,008.
            var score = 200_000L + worker;
            for (var i = worker; until.Elapsed < limit; i += clients)
            {
                // Every post beats the player's best, so every one is a write.
                score += clients;
                var token = tokens[i % tokens.Count];
                var start = Stopwatch.GetTimestamp();
                using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{Board}/scores")
                {
                    Content = JsonContent.Create(new { score = score + i, requestId = Guid.NewGuid().ToString() }),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await http.SendAsync(request);
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref posted);
                    // The workers share one Percentiles, so adding to it is serialised; the
                    // counters use Interlocked instead.
                    lock (gate)
                    {
                        latency.Add(elapsed);
                    }
                }
                else
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }).ToList();
        await Task.WhenAll(workers);
        // Divides by the time until the last worker ended, not by the limit: posts begun before
        // the limit still finish and count.
        var rate = posted / until.Elapsed.TotalSeconds;
        Console.WriteLine(F($"best-score posts, {clients} clients, {tokens.Count} players, {until.Elapsed.TotalSeconds:F1} s: {posted:N0} committed ({rate:N0}/s), {failed} failed"));
        Console.WriteLine(latency.Line("HTTP score post under that load"));
    }

    private static async Task AgreementAsync(HttpClient first, HttpClient second, List<(string PublicId, string Device)> sample, List<string> tokens)
    {
        var lag = new Percentiles(100);
        // Each round posts 10 more than the last, from 10,000,010 on, so the player just written
        // should take rank 1 from the one before. It uses a new player each time and so needs at
        // least 100 in the sample.
        var score = 10_000_000L;
        for (var i = 0; i < 100; i++)
        {
            score += 10;
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{Board}/scores") { Content = JsonContent.Create(new { score, requestId = Guid.NewGuid().ToString() }) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i]);
            using var response = await first.SendAsync(request);
            response.EnsureSuccessStatusCode();
            // The clock starts once A has answered, so the lag leaves out the post itself but
            // includes at least one full read from B.
            var written = Stopwatch.GetTimestamp();
            var path = $"/v1/leaderboards/{Board}/players/{sample[i].PublicId}";
            while (true)
            {
                var body = await Get(second, path, tokens[0]);
                // Polls without a pause until both values fit; the exact score proves that B shows
                // this write and not the player's older entry.
                if (body.GetProperty("rank").GetInt32() == 1 && body.GetProperty("score").GetInt64() == score)
                {
                    lag.Since(written);
                    break;
                }
                if (Stopwatch.GetElapsedTime(written) > TimeSpan.FromSeconds(5))
                {
                    throw new InvalidOperationException($"Server B did not show the write of server A within 5 s ({path}).");
                }
            }
        }
        Console.WriteLine(lag.Line("write on A until B answers the new rank"));
    }

    private static async Task<List<string>> SignInAsync(HttpClient http, List<string> devices)
    {
        // Sign-ins finish in any order, so each writes only its own slot; token i thus belongs to
        // device i, with no lock.
        var tokens = new string[devices.Count];
        await Parallel.ForEachAsync(Enumerable.Range(0, devices.Count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var response = await http.PostAsJsonAsync("/v1/auth/device", new { deviceId = devices[i] }, ct);
            response.EnsureSuccessStatusCode();
            tokens[i] = (await response.Content.ReadFromJsonAsync<JsonElement>(ct)).GetProperty("accessToken").GetString()!;
        });
        return [.. tokens];
    }

    private static async Task<JsonElement> Get(HttpClient http, string path, string token) => (await GetTimed(http, path, token)).Body;

    private static async Task<(JsonElement Body, double ServerMs)> GetTimed(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        // Without the header the time becomes NaN, which parses, so the call still returns its
        // body.
        var timing = response.Headers.TryGetValues("Server-Timing", out var values) ? values.First() : "app;dur=NaN";
        // Takes all that follows "dur=" as the number: "app;dur=1.25" gives 1.25.
        var worked = double.Parse(timing[(timing.IndexOf("dur=", StringComparison.Ordinal) + 4)..], CultureInfo.InvariantCulture);
        return (await response.Content.ReadFromJsonAsync<JsonElement>(), worked);
    }

    private static async Task Execute(NpgsqlConnection connection, string sql)
    {
        // Ten minutes, since loading a large board can outlast Npgsql's default of 30 seconds.
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 600 };
        await command.ExecuteNonQueryAsync();
    }

    private static string FindServer()
    {
        // Climbs from the bench's own output folder to the one holding the solution file; dir ends
        // up null when the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Flipside.slnx")))
        {
            dir = dir.Parent;
        }
        var dll = dir is null ? null : Path.Combine(dir.FullName, "src", "Flipside.Server", "bin", "Release", "net10.0", "Flipside.Server.dll");
        if (dll is null || !File.Exists(dll))
        {
            throw new InvalidOperationException("Build the server first: dotnet build -c Release src/Flipside.Server");
        }
        return dll;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting, so numbers print alike whatever the
    /// machine's culture.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
