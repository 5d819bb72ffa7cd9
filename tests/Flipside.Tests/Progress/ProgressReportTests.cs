/*
 * Runs the game headless from its entry point and checks what reaches the outside: the JSON
 * report, the exit code, the error stream and the log file. One test seals a record into the data
 * folder and runs the host in this process; the other starts a separate process with a save
 * password that is too short.
 */
using System.Diagnostics;
using System.Text.Json;
using Flipside.Composition;
using Flipside.Desktop;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Tests.Progress;

public sealed class ProgressReportTests : IDisposable
{
    /// <summary>
    /// The folder is not made in advance; the store or the started game has to create it.
    /// </summary>
    private readonly TempFolder dataDirectory = new("flipside-tests-", create: false);

    public void Dispose()
    {
        GameStatics.Reset();
        dataDirectory.Dispose();
    }

    [Fact]
    public void TheReportShowsTheStoredProgressLoadedAtStartEvenInAFewSteps()
    {
        var stored = new GameInfo { RunCount = 9, SoulsAvailable = 4321, LongestRunDistance = 777, HasCompletedTutorial = true };
        var preferences = new PreferencesStore(dataDirectory);
        // Resolves the password from the same setting as the game, so the sealed record opens even
        // where the machine running the test has that variable set.
        var password = GameServices.ResolveSavePassword(Environment.GetEnvironmentVariable(GameServices.SavePasswordSetting));
        preferences.SetString(GameServices.SaveKey, AESHMAC.SimpleEncryptWithPassword(stored.ToJson(), password));
        preferences.Save();

        var output = new StringWriter();
        var exit = GameHost.Run(["--headless", "--frames", "3", "--report", "--data-dir", dataDirectory], output, new StringWriter());

        Assert.Equal(0, exit);
        using var report = JsonDocument.Parse(output.ToString());
        Assert.Equal(9, report.RootElement.GetProperty("runCount").GetInt32());
        Assert.Equal(4321, report.RootElement.GetProperty("soulsAvailable").GetInt32());
        Assert.Equal(777, report.RootElement.GetProperty("longestRunDistance").GetInt32());
    }

    [Fact]
    public async Task AShortSavePasswordSettingStopsTheStartWithAClearMessageThatHidesIt()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flipside.Desktop.dll"));
        foreach (var arg in new[] { "--headless", "--frames", "1", "--data-dir", dataDirectory })
        {
            start.ArgumentList.Add(arg);
        }

        // Ten characters, two below the minimum of 12. The variable is set for the child alone, so
        // this process keeps its own environment.
        start.Environment[GameServices.SavePasswordSetting] = "tooShort42";
        using var process = Process.Start(start)!;
        // Reading of standard output starts before the error stream is awaited, so the child
        // cannot stall on a full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("flipside: The save password in FLIPSIDE_SAVE_PASSWORD is too short: it must hold at least 12 characters.", stderr);
        // Reading the log throws if the file is missing, so this also requires that the failed
        // start left a log.
        Assert.DoesNotContain("tooShort42", stderr + await stdout + File.ReadAllText(Path.Combine(dataDirectory, "flipside.log")));
    }
}
