/*
 * Builds and runs the game server: it registers settings, storage, ranking, background services
 * and security in the container, then lays out the middleware and maps the endpoints. The
 * factories read the settings only when their service is first asked for. Two orders matter:
 * hosted services start in the order they are added, and a request passes the middleware in the
 * order it is added, so authentication comes before the rate limiter, which needs to know the
 * player.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Flipside.Server;
using Flipside.Server.Auth;
using Flipside.Server.Endpoints;
using Flipside.Server.Ranking;
using Flipside.Server.Runs;
using Flipside.Server.Storage;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.IdentityModel.Tokens;

var builder = WebApplication.CreateBuilder(args);
// Above the 2113552 bytes a save body may take, so that endpoint's own limit is reached first.
builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = 4 * 1024 * 1024);

var services = builder.Services;
services.AddSingleton(TimeProvider.System);
services.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
services.AddSingleton(sp => AchievementCatalogue.Load(sp.GetRequiredService<ServerSettings>().AchievementsFile));
services.AddSingleton<IGameStore>(sp =>
{
    var settings = sp.GetRequiredService<ServerSettings>();
    if (settings.UsesPostgres)
    {
        return new PostgresGameStore(settings.Database!);
    }
    // SQLite creates a missing database file but not a missing directory.
    Directory.CreateDirectory(settings.DataDir);
    return new SqliteGameStore(Path.Combine(settings.DataDir, "flipside.db"));
});
services.AddSingleton(sp => new SymmetricSecurityKey(SigningKey.Resolve(sp.GetRequiredService<ServerSettings>())));
services.AddSingleton<TokenService>();
services.AddSingleton<RankIndexes>();
services.AddSingleton<PlayerCards>();
services.AddSingleton<IRunVerifier>(sp => sp.GetRequiredService<ServerSettings>().VerifiesRuns
    ? ActivatorUtilities.CreateInstance<ReplayRunVerifier>(sp)
    : new TrustingRunVerifier());
// The settings, the signing key and the storage first: a wrong setting stops the start before anything listens.
services.AddHostedService<SetupCheck>();
// The listener next, so that nothing committed after the boards are loaded goes unheard.
services.AddSingleton(sp => new PostgresScoreFeedHost(sp));
// The factory gives the host the same singleton that others resolve; AddHostedService with a type
// alone would create a second instance.
services.AddHostedService(sp => sp.GetRequiredService<PostgresScoreFeedHost>());
services.AddHostedService<StartupTasks>();
services.AddSingleton<ScoreWriter>();
services.AddHostedService(sp => sp.GetRequiredService<ScoreWriter>());

// The documented JSON is the JSON the endpoints read: numbers as numbers.
services.ConfigureHttpJsonOptions(options => options.SerializerOptions.NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict);
services.AddProblemDetails(options => options.CustomizeProblemDetails = context =>
{
    var problem = context.ProblemDetails;
    // Problems made with Problems.Make keep their type; those the framework makes get one from
    // their status, so a bare 404 becomes urn:flipside:not-found.
    if (problem.Type is null || !problem.Type.StartsWith(Problems.TypePrefix, StringComparison.Ordinal))
    {
        problem.Type = Problems.TypeFor(problem.Status ?? context.HttpContext.Response.StatusCode);
    }
});
services.AddExceptionHandler<FaultHandler>();
services.AddOpenApi(options => options.AddOperationTransformer(JsonBody.DescribeAsync));
services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");

// Nothing the server does is protected with data-protection keys; keeping none saves writing them anywhere.
services.AddDataProtection().UseEphemeralDataProtectionProvider();
services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer();
services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme).Configure<SymmetricSecurityKey>((options, key) =>
{
    // Keeps claims under the names they have in the token; the rate limiter below looks for sub.
    options.MapInboundClaims = false;
    options.TokenValidationParameters = TokenService.Validation(key);
});
services.AddAuthorization();

services.AddRateLimiter(options =>
{
    options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
    {
        var settings = http.RequestServices.GetRequiredService<ServerSettings>();
        // A signed-in player has one bucket across addresses, while anonymous requests share one
        // per address.
        var who = http.User.Identity?.IsAuthenticated == true
            ? "player:" + http.User.FindFirst("sub")?.Value
            : "address:" + http.Connection.RemoteIpAddress;
        // The options are built when a key has no bucket yet. With no queue, a request that finds
        // the bucket empty is refused at once.
        return RateLimitPartition.GetTokenBucketLimiter(who, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = settings.RateLimitTokens,
            TokensPerPeriod = settings.RateLimitTokensPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    });
    options.OnRejected = async (context, ct) =>
    {
        // Rounded up, and at least 1, so a client that waits as told does not return too early:
        // 2.3 s becomes 3, 0.2 s becomes 1.
        var seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 1;
        context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await Problems.Make(429, "rate-limited", "Too many requests", $"Too many requests; try again in {seconds} s.").ExecuteAsync(context.HttpContext);
    };
});

var app = builder.Build();
// How long the server worked on a request, for clients and benchmarks to tell it from the network.
app.Use(async (context, next) =>
{
    var start = System.Diagnostics.Stopwatch.GetTimestamp();
    // Headers are fixed once the response starts, so the time is written at the last moment; it
    // covers the work up to then, not the sending of the rest.
    context.Response.OnStarting(() =>
    {
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        context.Response.Headers["Server-Timing"] = "app;dur=" + elapsed.ToString("0.###", CultureInfo.InvariantCulture);
        return Task.CompletedTask;
    });
    await next(context);
});
app.UseExceptionHandler();
app.UseStatusCodePages();
app.UseAuthentication();
// Placed before authorization, so requests that end in 401 or 403 use up tokens too.
app.UseRateLimiter();
app.UseAuthorization();

app.MapOpenApi().DisableRateLimiting();
// Exempt from the limiter, so frequent probes are not answered with 429.
app.MapHealthChecks("/health").DisableRateLimiting();
AuthEndpoints.Map(app);
SaveEndpoints.Map(app);
AchievementEndpoints.Map(app);
LeaderboardEndpoints.Map(app);

app.Run();

/// <summary>The server's entry point, named for the in-process test host.</summary>
public partial class Program;
