using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Flipside.Server.Tests;

/// <summary>
/// The server in process, over a SQLite file in a temporary folder or a database of its own on the test PostgreSQL.
/// The contract tests share one host per engine (every test signs in fresh devices, so they do not meet); a test that
/// needs other settings makes its own.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private static readonly ConcurrentDictionary<string, Lazy<ServerHost>> Shared = new();

    private readonly WebApplicationFactory<Program> factory;
    private readonly string folder;

    /// <summary>The engines the contract runs on: SQLite always, PostgreSQL where it is installed (and always under CI).</summary>
    public static TheoryData<string> Engines()
    {
        var engines = new TheoryData<string> { "sqlite" };
        if (PostgresCluster.Required)
        {
            engines.Add("postgres");
        }
        return engines;
    }

    /// <summary>The shared host of an engine.</summary>
    public static ServerHost For(string engine) => Shared.GetOrAdd(engine, e => new Lazy<ServerHost>(() => new ServerHost(e))).Value;

    /// <summary>A host of its own, with extra settings and services.</summary>
    public ServerHost(string engine, IDictionary<string, string>? settings = null, Action<IServiceCollection>? services = null, string? database = null, string? dataDir = null)
    {
        TempFolders.SweepStale("flipside-server-test-");
        folder = dataDir ?? Path.Combine(Path.GetTempPath(), $"flipside-server-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        Database = engine == "postgres" ? database ?? PostgresCluster.NewDatabase() : null;
        JwtKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        factory = new WebApplicationFactory<Program>().WithWebHostBuilder(web =>
        {
            web.UseSetting("data-dir", folder);
            // Every test signs in from the same address; only the rate-limit test wants the real bucket.
            web.UseSetting("RateLimit:TokenLimit", "100000");
            web.UseSetting("RateLimit:TokensPerSecond", "100000");
            // The contract tests post bare scores; the tests of run verification ask for it.
            web.UseSetting("Runs:Verify", "trust");
            if (Database is not null)
            {
                web.UseSetting("database", Database);
                web.UseSetting("jwt-key", settings?.TryGetValue("jwt-key", out var key) == true ? key : JwtKey);
            }
            foreach (var (name, value) in settings ?? new Dictionary<string, string>())
            {
                web.UseSetting(name, value);
            }
            if (services is not null)
            {
                web.ConfigureServices(services);
            }
        });
        Client = factory.CreateClient();
    }

    /// <summary>The PostgreSQL connection string, or null over SQLite.</summary>
    public string? Database { get; }

    /// <summary>The signing key of a PostgreSQL host.</summary>
    public string JwtKey { get; }

    /// <summary>The SQLite host's data folder.</summary>
    public string DataDir => folder;

    /// <summary>A client without a token.</summary>
    public HttpClient Client { get; }

    /// <summary>The host's services.</summary>
    public IServiceProvider Services => factory.Services;

    /// <summary>Signs a new device in (or the given one again) and answers a client that carries its token.</summary>
    public async Task<SignedIn> SignInAsync(string? displayName = null, string? deviceId = null)
    {
        deviceId ??= "test-" + Guid.NewGuid().ToString("N");
        var response = await Client.PostAsJsonAsync("/v1/auth/device", new { deviceId, displayName });
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        var client = factory.CreateClient();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", body.GetProperty("accessToken").GetString());
        return new SignedIn(client, deviceId, body.GetProperty("playerId").GetString()!, body.GetProperty("displayName").GetString()!,
            body.GetProperty("refreshToken").GetString()!);
    }

    /// <summary>A unique display name of at most 16 characters.</summary>
    public static string NewName(string stem = "P") => stem + Guid.NewGuid().ToString("N")[..(16 - stem.Length)];

    /// <inheritdoc/>
    public void Dispose()
    {
        Client.Dispose();
        factory.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A signed-in device: its client (with the access token), ids and refresh token.</summary>
public sealed record SignedIn(HttpClient Http, string DeviceId, string PlayerId, string DisplayName, string RefreshToken);
