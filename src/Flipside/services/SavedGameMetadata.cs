namespace Flipside.Services;

/// <summary>
/// A handle of one version of a saved game, as an open, a commit or the selection screen gives it. A handle from an open
/// stays open until it is committed or deleted, or its player signs out; a commit answers with a new, closed handle.
/// </summary>
public sealed class SavedGameMetadata
{
    private int open;

    internal SavedGameMetadata(string profileId, long session, SavedGameVersion version, bool isOpen)
    {
        ProfileId = profileId;
        Session = session;
        Data = version.Data;
        Filename = version.Filename;
        Version = version.Version;
        Description = version.Description;
        TotalTimePlayed = version.PlayedTime;
        LastModifiedTimestamp = version.Modified;
        DataLength = version.Data.Length;
        open = isOpen ? 1 : 0;
    }

    /// <summary>The saved game's name.</summary>
    public string Filename { get; }

    /// <summary>The version this handle stands for.</summary>
    public string Version { get; }

    /// <summary>The description of the last commit.</summary>
    public string Description { get; }

    /// <summary>The played time of the last commit.</summary>
    public TimeSpan TotalTimePlayed { get; }

    /// <summary>When this version was written.</summary>
    public DateTimeOffset LastModifiedTimestamp { get; }

    /// <summary>The byte length of this version's data.</summary>
    public int DataLength { get; }

    internal string ProfileId { get; }

    // The sign-in this handle belongs to; a sign-out closes every handle of it.
    internal long Session { get; }

    // The data as the open read it: a read answers with what was opened, as a platform's cached handle does.
    internal byte[] Data { get; }

    internal bool IsOpen => Volatile.Read(ref open) == 1;

    // True for the one caller that closed it.
    internal bool Close() => Interlocked.Exchange(ref open, 0) == 1;
}
