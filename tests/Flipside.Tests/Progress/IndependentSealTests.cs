/*
 * Proves that saved progress can pass in both directions between the game and a Python tool that
 * implements the sealed form separately. Each test runs the tool as a child process through
 * RunTool, which passes text on standard input and the password in the environment. With --prefs
 * the tool works on the save in the fixture's folder; otherwise it reads the sealed text from its
 * input. Without a working python3 the tests write a note and return, so a pass there says nothing
 * about the tool.
 */
using System.Diagnostics;
using System.Reflection;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;
using Xunit.Abstractions;

namespace Flipside.Tests.Progress;

/// <summary>Round trips of the saved progress between the game and tools/seal.py, a separate implementation of the sealed form.</summary>
public sealed class IndependentSealTests(ITestOutputHelper output) : IDisposable
{
    private readonly ProgressFixture fixture = new();

    // When set, the tool runs with the cryptography package hidden, so it uses its own AES.
    private bool toolsOwnAes;

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARecordSavedByTheGameOpensInTheToolAndOneSealedByTheToolLoadsInTheGame(bool toolsOwnAes)
    {
        // The parameter hides the field of the same name, and RunTool reads only the field, so it
        // must be set before the first tool call.
        this.toolsOwnAes = toolsOwnAes;
        if (!PythonAvailable())
        {
            output.WriteLine("python3 is not installed here; the round trip with tools/seal.py was not run.");
            return;
        }

        // Fills the existing record in place, because that is the one SaveGame writes.
        fixture.Record.FromJsonOverwrite(ProgressFixture.Played().ToJson());
        var saved = false;
        GameServices.SaveGame(_ => saved = true);
        fixture.Pump(() => saved);
        Assert.Equal(ProgressFixture.Played().ToJson(), Tool("open", "", ProgressFixture.Password).Trim());

        var record = fixture.Restart();
        Tool("seal", "{\"SoulsAvailable\":1234,\"ModifiersUnlocked\":[\"magnet\"],\"RegularPlayedTime\":2.5}", ProgressFixture.Password);
        // A store created after the tool has written picks up the new file. The services must then
        // be reset and configured again, as they work with the store they were given. The record
        // from Restart stays the one that LoadGame fills.
        var reopened = new Flipside.Engine.PreferencesStore(fixture.Folder);
        GameServices.Reset();
        GameServices.Configure(reopened, fixture.Queue, DesktopGameServicesPlatform.ForDataFolder(reopened, null), ProgressFixture.Password);
        var loaded = false;
        GameServices.LoadGame(_ => loaded = true);
        fixture.Pump(() => loaded);

        Assert.Equal(1234, record.SoulsAvailable);
        Assert.Equal(["magnet"], record.ModifiersUnlocked);
        Assert.Equal(2.5f, record.RegularPlayedTime);
    }

    [Fact]
    public void TheToolRefusesASaveSealedUnderAnotherPassword()
    {
        if (!PythonAvailable())
        {
            output.WriteLine("python3 is not installed here; tools/seal.py was not run.");
            return;
        }

        var sealedText = AESHMAC.SimpleEncryptWithPassword("{\"SoulsAvailable\":1}", "a different password");
        var (code, _, error) = RunTool("open", sealedText, ProgressFixture.Password, prefs: false);
        Assert.NotEqual(0, code);
        Assert.Contains("does not open", error);
        // The tool's error output must not reveal the password it was given.
        Assert.DoesNotContain(ProgressFixture.Password, error);
    }

    [Fact]
    public void TheToolOpensBase64WithWhitespaceAsTheGameDoesAndSaysPlainlyWhenThereIsNoSave()
    {
        if (!PythonAvailable())
        {
            output.WriteLine("python3 is not installed here; tools/seal.py was not run.");
            return;
        }

        // The fixture's folder holds no save yet, so the tool must exit with 1 and a plain message
        // rather than a Python stack trace.
        var (missing, _, why) = RunTool("open", "", ProgressFixture.Password, prefs: true);
        Assert.Equal(1, missing);
        Assert.Contains("there is no", why);
        Assert.DoesNotContain("Traceback", why);

        var sealedText = AESHMAC.SimpleEncryptWithPassword("{\"RunCount\":3}", ProgressFixture.Password);
        // Whitespace goes in at 20, between two groups of four Base64 characters, and at 50, in
        // the middle of one. .NET's decoder skips both, so the tool has to as well.
        var spaced = sealedText[..20] + "\r\n  " + sealedText[20..50] + "\t" + sealedText[50..] + "\n";
        Assert.Equal("{\"RunCount\":3}", AESHMAC.SimpleDecryptWithPassword(spaced, ProgressFixture.Password));
        var (code, stdout, stderr) = RunTool("open", spaced, ProgressFixture.Password, prefs: false);
        Assert.True(code == 0, stderr);
        Assert.Equal("{\"RunCount\":3}", stdout.Trim());
    }

    /// <summary>
    /// For calls that must succeed: a non-zero exit fails the test with the tool's own error text.
    /// Tests that expect a refusal call RunTool directly.
    /// </summary>
    private string Tool(string action, string input, string password)
    {
        var (code, stdout, stderr) = RunTool(action, input, password, prefs: true);
        Assert.True(code == 0, $"seal.py {action} failed: {stderr}");
        return stdout;
    }

    private (int Code, string Stdout, string Stderr) RunTool(string action, string input, string password, bool prefs)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo("python3")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(SealTool);
        start.ArgumentList.Add(action);
        if (prefs)
        {
            start.ArgumentList.Add("--prefs");
            start.ArgumentList.Add(fixture.Folder);
        }

        start.Environment[GameServices.SavePasswordSetting] = password;
        if (toolsOwnAes)
        {
            // Python searches PYTHONPATH before its installed packages, so this stub is found
            // first and its ImportError makes the real package look absent.
            var hidden = Path.Combine(fixture.Folder, "no-crypto");
            Directory.CreateDirectory(Path.Combine(hidden, "cryptography"));
            File.WriteAllText(Path.Combine(hidden, "cryptography", "__init__.py"), "raise ImportError('hidden by the test')\n");
            start.Environment["PYTHONPATH"] = hidden;
        }

        using var process = Process.Start(start)!;
        process.StandardInput.Write(input);
        // Closing the input signals its end; a tool that reads to the end would otherwise wait
        // forever.
        process.StandardInput.Close();
        // Standard output is read in the background while standard error is read here. Reading
        // them one after the other could hang once the tool filled the pipe nobody was reading.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr);
    }

    /// <summary>
    /// The script's path comes from metadata stored in the test assembly. Single throws if the
    /// entry is missing or appears twice.
    /// </summary>
    private static string SealTool => typeof(IndependentSealTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "SealTool").Value!;

    private static bool PythonAvailable()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("python3", "--version") { RedirectStandardOutput = true, UseShellExecute = false })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
