using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Flipside.Tests.Services.Online;

/// <summary>
/// The online services server started as a process of its own, over SQLite in a temporary folder, listening on a free
/// port of 127.0.0.1; disposing stops that process (and only it) and removes the folder.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ServerProcess(Process process, string folder)
    {
        this.process = process;
        DataFolder = folder;
    }

    /// <summary>Where the server listens, ending with a slash.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>The server's data folder.</summary>
    public string DataFolder { get; }

    /// <summary>What the server wrote so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>
    /// Starts the server and waits until its health check answers. It plays every posted run log again before a score
    /// counts, unless told to take bare scores (for the tests of the client's own contract).
    /// </summary>
    public static async Task<ServerProcess> StartAsync(bool trustScores = false)
    {
        var dll = typeof(ServerProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerAssembly").Value!;
        var folder = Path.Combine(Path.GetTempPath(), "flipside-tests", "server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", folder })
        {
            start.ArgumentList.Add(a);
        }

        // The server's own logging is left as it is, but its rate limit must not throttle a test's bursts.
        start.Environment["RateLimit__TokenLimit"] = "10000";
        start.Environment["Runs__Verify"] = trustScores ? "trust" : "replay";
        start.Environment["RateLimit__TokensPerSecond"] = "10000";
        var server = new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException("The server did not start."), folder);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (server.output)
            {
                server.output.AppendLine(line);
            }

            const string marker = "Now listening on: ";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                listening.TrySetResult(new Uri(line[(at + marker.Length)..].Trim().TrimEnd('/') + "/"));
            }
        }

        server.process.OutputDataReceived += (_, e) => Read(e.Data);
        server.process.ErrorDataReceived += (_, e) => Read(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        try
        {
            server.Address = await listening.Task.WaitAsync(Patience);
            using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(5) };
            var deadline = DateTime.UtcNow + Patience;
            while (!(await http.GetAsync("health")).IsSuccessStatusCode)
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new TimeoutException("The server's health check never answered 200.");
                }

                await Task.Delay(100);
            }
        }
        catch (Exception e) when (e is TimeoutException or HttpRequestException)
        {
            var said = server.Output;
            server.Dispose();
            throw new InvalidOperationException($"The services server did not come up: {e.Message}\n{said}", e);
        }

        return server;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
