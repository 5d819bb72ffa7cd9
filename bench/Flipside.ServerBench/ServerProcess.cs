/*
 * Launches the server through the dotnet command, waits until it answers over HTTP, and owns both
 * the process and the client that talks to it. StartAsync is the only way to get an instance, so a
 * caller never holds a server that has not yet been healthy. The caller must dispose it, or the
 * child process is left running.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Flipside.ServerBench;

/// <summary>A server process on a free port of 127.0.0.1, ended on Dispose.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, HttpClient http, double startSeconds)
    {
        this.process = process;
        Http = http;
        StartSeconds = startSeconds;
    }

    /// <summary>A client of the server.</summary>
    public HttpClient Http { get; }

    /// <summary>Seconds from the start until /health answered.</summary>
    public double StartSeconds { get; }

    /// <summary>Starts the server over the database and waits for its health.</summary>
    public static async Task<ServerProcess> StartAsync(string dll, string database, string key)
    {
        int port;
        // Port 0 lets the system pick a free port. The listener closes before the launch so that
        // the server can bind the number itself.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The rate limits are set to a million so that throttling does not cap the rates being
        // measured.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--database", database,
            "--RateLimit:TokenLimit", "1000000", "--RateLimit:TokensPerSecond", "1000000", "--Logging:LogLevel:Default", "Warning",
            "--Logging:LogLevel:Flipside.Server.StartupTasks", "Information" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["FLIPSIDE_JWT_KEY"] = key;
        var clock = Stopwatch.StartNew();
        var process = Process.Start(start)!;
        // Server output goes to standard error, keeping the results on standard output apart. Data
        // is null when the stream ends, which the pattern filters out.
        process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) { Console.Error.WriteLine("  server: " + e.Data); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) { Console.Error.WriteLine("  server: " + e.Data); } };
        // Redirected pipes must be drained, or the server would block once one filled up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Allows many parallel connections, so that the bench's concurrent clients do not queue
        // for one.
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
        while (true)
        {
            // Checked on each round, so a crash during startup is reported with its exit code at
            // once instead of after three minutes.
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The server exited with {process.ExitCode}.");
            }
            try
            {
                // A refused connection throws and is swallowed below; that and an unsuccessful
                // status both lead to another try.
                if ((await http.GetAsync("/health")).IsSuccessStatusCode)
                {
                    break;
                }
            }
            catch (HttpRequestException)
            {
            }
            if (clock.Elapsed > TimeSpan.FromMinutes(3))
            {
                // No instance exists yet to dispose, so the process has to be ended here.
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("The server did not answer /health within 3 minutes.");
            }
            // StartSeconds is therefore only accurate to about a tenth of a second.
            await Task.Delay(100);
        }
        return new ServerProcess(process, http, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The process's resident memory.</summary>
    public double ResidentMegabytes()
    {
        // Reads Linux's /proc, so it works only there and while the process lives. The value is in
        // kB: 204800 gives 200.
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Http.Dispose();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Waits up to ten seconds for the exit, so that what is disposed next, such as the
            // database, normally has no server still using it.
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }
}
