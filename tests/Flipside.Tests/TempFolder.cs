namespace Flipside.Tests;

/// <summary>
/// A folder of its own under the system's temporary folder, for a test class: made at once (unless the test wants the
/// game to make it) and removed with all it holds at the end. It reads as its path wherever a path is asked for.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "flipside-tests-", bool create = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        if (create)
        {
            Directory.CreateDirectory(Path);
        }
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    // A file still held open by a game that was killed is left for the system to clear.
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
