/*
 * Reads the game's source files as text and checks rules of structure that the compiler does not
 * enforce. RepositoryRoot finds the checkout from the test's output folder, GameFiles lists the
 * sources below src/Flipside, and each test collects its offenders in a list that must end up
 * empty, so a failure names them all. As the checks are regexes and substring searches, they see
 * comments and strings as well as code.
 */
using System.Text.RegularExpressions;

namespace Flipside.Tests.Layout;

/// <summary>
/// The game's rooms as the README lays them out: a namespace per folder, backends named only by the host, and no game
/// state in statics.
/// </summary>
public sealed partial class RoomsTests
{
    /// <summary>
    /// Set when the class is first used, so if the repository is not found, every test here fails.
    /// </summary>
    private static readonly string Game = Path.Combine(RepositoryRoot(), "src", "Flipside");

    [Fact]
    public void EveryGameFileSitsInARoomWhoseNamespaceFollowsItsFolder()
    {
        var wrong = new List<string>();
        foreach (var file in GameFiles())
        {
            var relative = Path.GetRelativePath(Game, file);
            var folder = Path.GetDirectoryName(relative)!.Replace(Path.DirectorySeparatorChar, '.');
            var declared = NamespaceLine().Match(File.ReadAllText(file));
            // Both sides are lowered, so a file in services/online may declare
            // Flipside.Services.Online.
            var expected = "flipside." + folder.ToLowerInvariant();
            // An empty folder means the file lies directly in src/Flipside, which counts as wrong
            // whatever its namespace.
            if (folder.Length == 0 || !declared.Success || declared.Groups[1].Value.ToLowerInvariant() != expected)
            {
                wrong.Add($"{relative}: {(declared.Success ? declared.Groups[1].Value : "no file-scoped namespace")}");
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void NoGameFileOutsideABackendsRoomNamesABackend()
    {
        // Each backend's class name is paired with the one folder, relative to the game's, whose
        // files may mention it.
        var backends = new Dictionary<string, string>
        {
            ["DesktopGameServicesPlatform"] = Path.Combine("services", "cloudfolder"),
            ["OnlineGameServicesPlatform"] = Path.Combine("services", "online"),
        };
        var naming = new List<string>();
        foreach (var file in GameFiles())
        {
            var relative = Path.GetRelativePath(Game, file);
            var text = File.ReadAllText(file);
            foreach (var (backend, room) in backends)
            {
                // The separator after the room keeps a sibling folder whose name merely begins the
                // same way from passing as the room.
                if (!relative.StartsWith(room + Path.DirectorySeparatorChar, StringComparison.Ordinal) && text.Contains(backend, StringComparison.Ordinal))
                {
                    naming.Add($"{relative} names {backend}");
                }
            }
        }

        Assert.Empty(naming);
    }

    [Fact]
    public void NoGameFileKeepsStateInAStatic()
    {
        // A static field, a static auto-property with a setter or a field-like static event is one per process: two games
        // side by side (tests, the server's verifiers) would share it. Their state belongs to GameContext.
        var kept = new List<string>();
        foreach (var file in GameFiles())
        {
            foreach (Match m in MutableStatic().Matches(File.ReadAllText(file)))
            {
                kept.Add($"{Path.GetRelativePath(Game, file)}: {m.Value.Trim()}");
            }
        }

        Assert.Empty(kept);
    }

    /// <summary>
    /// Build output under obj and bin is skipped, since generated sources there follow none of
    /// these rules. The ordinal sort lists failures in the same order on each machine.
    /// </summary>
    private static IEnumerable<string> GameFiles() =>
        Directory.EnumerateFiles(Game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    private static string RepositoryRoot()
    {
        // Climbs from the output folder until a parent holds the solution file; the parent of a
        // drive's root is null, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Flipside.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository was not found above the test's folder.");
    }

    /// <summary>
    /// The closing semicolon is required, so a namespace with a braced body counts as not declared.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// The first half matches a static field or field-like event, the second an auto-property with
    /// set or init. The lookahead drops readonly fields, and "=[^&gt;]" drops expression bodies:
    /// "static int n = 0;" is caught, "static int N =&gt; 0;" is not.
    /// </summary>
    [GeneratedRegex(@"^[ \t]*(?:(?:public|private|internal|protected)\s+)*static\s+(?!readonly\b|class\b|partial\b|extern\b|async\b|implicit\b|explicit\b)(?:volatile\s+)?(?:event\s+)?[\w<>\[\]?,. ]+?\s+\w+\s*(?:=[^>].*)?;|^[ \t]*(?:(?:public|private|internal|protected)\s+)*static\s+[\w<>\[\]?,. ]+\s+\w+\s*\{\s*get;\s*(?:(?:private|internal|protected)\s+)?(?:set|init);\s*\}", RegexOptions.Multiline)]
    private static partial Regex MutableStatic();
}
