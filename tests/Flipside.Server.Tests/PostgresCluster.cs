using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Flipside.Server.Tests;

/// <summary>
/// A real PostgreSQL for the tests: initdb and pg_ctl from the machine's PostgreSQL binaries, on a temporary folder and
/// a free port on 127.0.0.1, run as the postgres user when the tests run as root (PostgreSQL refuses root). Started
/// once for the test run, stopped when the process exits. Each test host gets a database of its own.
/// </summary>
public static class PostgresCluster
{
    private static readonly Lazy<Started> Cluster = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int databases;

    /// <summary>The folder of initdb and pg_ctl, or null when the machine has none.</summary>
    public static string? BinDirectory { get; } = FindBin();

    /// <summary>Whether the tests must run on PostgreSQL: the binaries are there, or this is CI (where their absence is a failure).</summary>
    public static bool Required => BinDirectory is not null || IsCi;

    /// <summary>Why the PostgreSQL tests are skipped here, or null when they run.</summary>
    public static string? SkipReason => Required ? null :
        "PostgreSQL tests skipped: no initdb under /usr/lib/postgresql/*/bin (install Debian's postgresql package; under CI=true this is a failure).";

    private static bool IsCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    /// <summary>A connection string to a new, empty database.</summary>
    public static string NewDatabase()
    {
        var cluster = Cluster.Value;
        var name = $"flipside_test_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using (var connection = new NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return cluster.ConnectionString(name);
    }

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
        {
            return null;
        }
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderByDescending(d => d, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static Started Start()
    {
        var bin = BinDirectory ?? throw new InvalidOperationException(
            "CI=true but PostgreSQL's initdb is missing under /usr/lib/postgresql/*/bin: .ci/run should have installed Debian's postgresql package.");
        TempFolders.SweepStale("flipside-pg-");
        var folder = Path.Combine(Path.GetTempPath(), $"flipside-pg-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var asRoot = Environment.UserName == "root" || (OperatingSystem.IsLinux() && File.Exists("/proc/self/status") && File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:\t0\t", StringComparison.Ordinal)));
        if (asRoot)
        {
            Run("chown", ["postgres:postgres", folder], asPostgres: false);
        }
        var data = Path.Combine(folder, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "--auth=trust", "--encoding=UTF8", "--no-sync"], asRoot);
        var port = FreePort();
        // Durability is the benchmark's business; the tests want speed.
        var options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c max_connections=200";
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(folder, "log.txt"), "-o", options, "-w", "-t", "60", "start"], asRoot);
        var started = new Started(port);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "-w", "stop"], asRoot);
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception)
            {
                // The process is ending; a left-over temporary folder is all it costs.
            }
        };
        return started;
    }

    private static void Run(string file, string[] arguments, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres)
        {
            foreach (var a in new[] { "-u", "postgres", "--", file })
            {
                start.ArgumentList.Add(a);
            }
        }
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(file)} did not finish in 90 s.");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed record Started(int Port)
    {
        public string ConnectionString(string database) =>
            $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=50";
    }
}
