namespace Flipside.Server.Tests;

/// <summary>
/// The test run's PostgreSQL, started on first use and stopped when the process exits; each test host gets a
/// database of its own. Where the binaries are missing the PostgreSQL tests are skipped, except under CI, where
/// that is a failure.
/// </summary>
public static class PostgresCluster
{
    private static readonly Lazy<PostgresInstance> Instance = new(() => PostgresInstance.Start(durable: false), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether the tests must run on PostgreSQL: the binaries are there, or this is CI (where their absence is a failure).</summary>
    public static bool Required => PostgresInstance.BinDirectory is not null || IsCi;

    /// <summary>Why the PostgreSQL tests are skipped here, or null when they run.</summary>
    public static string? SkipReason => Required ? null :
        "PostgreSQL tests skipped: no initdb under /usr/lib/postgresql/*/bin (install Debian's postgresql package; under CI=true this is a failure).";

    private static bool IsCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    /// <summary>A connection string to a new, empty database.</summary>
    public static string NewDatabase() => Instance.Value.NewDatabase();
}
