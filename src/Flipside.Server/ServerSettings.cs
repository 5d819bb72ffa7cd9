namespace Flipside.Server;

/// <summary>The server's settings, read once at start from the command line, the environment and appsettings.json.</summary>
public sealed class ServerSettings
{
    /// <summary>The folder of the SQLite database and its signing key.</summary>
    public required string DataDir { get; init; }

    /// <summary>An Npgsql connection string, or null for the SQLite default.</summary>
    public string? Database { get; init; }

    /// <summary>Base64 of the token signing key, or null to use (and make) the one in the data folder.</summary>
    public string? JwtKey { get; init; }

    /// <summary>Lifetime of an access token.</summary>
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Lifetime of a refresh token.</summary>
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Requests a player may make in a burst.</summary>
    public int RateLimitTokens { get; init; } = 60;

    /// <summary>Requests a player's bucket regains per second.</summary>
    public int RateLimitTokensPerSecond { get; init; } = 20;

    /// <summary>Most score posts committed in one transaction.</summary>
    public int ScoreBatchSize { get; init; } = 512;

    /// <summary>Score groups committed at once.</summary>
    public int ScoreWriters { get; init; } = 4;

    /// <summary>The path of the achievement catalogue.</summary>
    public required string AchievementsFile { get; init; }

    /// <summary>Whether posted scores are backed by playing their run logs again (Runs:Verify = replay, the default) or taken as they come (trust).</summary>
    public bool VerifiesRuns { get; init; } = true;

    /// <summary>Worker threads that play run logs again side by side (Runs:Workers); by default one per processor, at most <see cref="MostDefaultRunVerifyWorkers"/>.</summary>
    public int RunVerifyWorkers { get; init; } = DefaultRunVerifyWorkers;

    /// <summary>The most workers the default gives, so a large machine keeps processors for the requests and the database.</summary>
    public const int MostDefaultRunVerifyWorkers = 8;

    /// <summary>The default of <see cref="RunVerifyWorkers"/>: one per processor, at most <see cref="MostDefaultRunVerifyWorkers"/>.</summary>
    public static int DefaultRunVerifyWorkers => Math.Clamp(Environment.ProcessorCount, 1, MostDefaultRunVerifyWorkers);

    /// <summary>Posts that may wait for a worker (Runs:Queue); more wait before they are read.</summary>
    public int RunVerifyQueue { get; init; } = 64;

    /// <summary>Whether the storage is PostgreSQL.</summary>
    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Database);

    /// <summary>Reads the settings: `--data-dir`, `--database` (or FLIPSIDE_DATABASE), `--jwt-key` (or FLIPSIDE_JWT_KEY).</summary>
    public static ServerSettings From(IConfiguration config)
    {
        var dataDir = config["data-dir"] ?? config["FLIPSIDE_DATA_DIR"];
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "flipside-server");
        }
        return new ServerSettings
        {
            DataDir = Path.GetFullPath(dataDir),
            Database = NullIfBlank(config["database"] ?? config["FLIPSIDE_DATABASE"]),
            JwtKey = NullIfBlank(config["jwt-key"] ?? config["FLIPSIDE_JWT_KEY"]),
            AccessTokenLifetime = TimeSpan.FromMinutes(Positive(config, "Tokens:AccessMinutes", 15)),
            RefreshTokenLifetime = TimeSpan.FromDays(Positive(config, "Tokens:RefreshDays", 30)),
            RateLimitTokens = Positive(config, "RateLimit:TokenLimit", 60),
            RateLimitTokensPerSecond = Positive(config, "RateLimit:TokensPerSecond", 20),
            ScoreBatchSize = Positive(config, "Scores:BatchSize", 512),
            ScoreWriters = Positive(config, "Scores:Writers", 4),
            AchievementsFile = config["Achievements:File"] ?? Path.Combine(AppContext.BaseDirectory, "content", "achievements.json"),
            VerifiesRuns = (config["Runs:Verify"] ?? "replay") switch
            {
                "replay" => true,
                "trust" => false,
                var other => throw new InvalidOperationException($"The setting Runs:Verify must be replay or trust, not \"{other}\"."),
            },
            RunVerifyWorkers = Positive(config, "Runs:Workers", DefaultRunVerifyWorkers),
            RunVerifyQueue = Positive(config, "Runs:Queue", 64),
        };
    }

    private static string? NullIfBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static int Positive(IConfiguration config, string key, int fallback)
    {
        var text = config[key];
        if (text is null)
        {
            return fallback;
        }
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new ServerSetupException($"The setting {key} must be a whole number above 0, not \"{text}\".");
        }
        return value;
    }
}
