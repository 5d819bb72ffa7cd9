using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Flipside.Server.Tests;

/// <summary>
/// A PostgreSQL server of our own: initdb and pg_ctl from the machine's PostgreSQL binaries, on a temporary folder
/// and a free port on 127.0.0.1, run as the postgres user when we are root (PostgreSQL refuses root). Stopped and
/// removed on Dispose or when the process exits.
/// </summary>
public sealed class PostgresInstance : IDisposable
{
    private readonly string bin;
    private readonly string folder;
    private readonly string data;
    private readonly bool asRoot;
    private int databases;
    private int stopped;

    private PostgresInstance(string bin, string folder, int port, bool asRoot)
    {
        this.bin = bin;
        this.folder = folder;
        this.asRoot = asRoot;
        data = Path.Combine(folder, "data");
        Port = port;
    }

    /// <summary>The folder of initdb and pg_ctl, or null when the machine has none.</summary>
    public static string? BinDirectory { get; } = FindBin();

    /// <summary>The port it listens on.</summary>
    public int Port { get; }

    /// <summary>Initialises and starts a server; durable keeps fsync and synchronous commits, as a deployment would.</summary>
    public static PostgresInstance Start(bool durable, string? extraOptions = null)
    {
        var bin = BinDirectory ?? throw new InvalidOperationException(
            "PostgreSQL's initdb is missing under /usr/lib/postgresql/*/bin: install Debian's postgresql package (.ci/run does).");
        TempFolders.SweepStale("flipside-pg-");
        var folder = Path.Combine(Path.GetTempPath(), $"flipside-pg-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var asRoot = OperatingSystem.IsLinux() && File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:\t0\t", StringComparison.Ordinal));
        if (asRoot)
        {
            Run("chown", ["postgres:postgres", folder], asPostgres: false);
        }
        var instance = new PostgresInstance(bin, folder, FreePort(), asRoot);
        Run(Path.Combine(bin, "initdb"), ["-D", instance.data, "-U", "postgres", "--auth=trust", "--encoding=UTF8", "--no-sync"], asRoot);
        var options = $"-p {instance.Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300"
            + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off")
            + (extraOptions is null ? "" : " " + extraOptions);
        Run(Path.Combine(bin, "pg_ctl"), ["-D", instance.data, "-l", Path.Combine(folder, "log.txt"), "-o", options, "-w", "-t", "60", "start"], asRoot);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => instance.Dispose();
        return instance;
    }

    /// <summary>A connection string to a database of the server.</summary>
    public string ConnectionString(string database, int poolSize = 50) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size={poolSize}";

    /// <summary>Makes a new, empty database and answers its connection string.</summary>
    public string NewDatabase(int poolSize = 50)
    {
        var name = $"flipside_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return ConnectionString(name, poolSize);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
        {
            return;
        }
        try
        {
            Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "-w", "stop"], asRoot);
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A left-over folder is swept by the next run.
        }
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
}
