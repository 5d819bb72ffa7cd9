using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The files of the game-services platform in one folder that several game instances, or several machines through a
/// sync tool, may share: <c>profiles/ID.json</c>, and <c>saves/ID/NAME/VERSION.save</c> for the versions of each saved
/// game. Every file is written whole under a temporary name and then renamed, so a reader never sees half a file, and
/// no two writers ever write the same name. Called on worker threads only; errors of the disk are thrown as they come
/// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>), a damaged file as <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class CloudFolder
{
    /// <summary>The longest display name, in characters.</summary>
    public const int MaxNameLength = 16;

    /// <summary>The largest saved-game version file read (a saved game is a few kilobytes; the rest is a stray or damaged file).</summary>
    public const int MaxVersionBytes = 256 * 1024;

    /// <summary>The largest profile, achievement or score file read.</summary>
    public const int MaxSmallFileBytes = 64 * 1024;

    /// <summary>The ending a version file that could not be read is renamed to, beside where it stood.</summary>
    public const string SetAsideExtension = ".damaged";

    private const string SaveExtension = ".save";
    private const int FormatVersion = 1;

    // A temporary file of a write that was killed before its rename is this old at least before it is cleared away.
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    // Files already logged as stray or set aside, so each is reported once, not at every open.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Uses a folder (made when first written).</summary>
    public CloudFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder's full path.</summary>
    public string Root { get; }

    private string ProfilesFolder => Path.Combine(Root, "profiles");

    /// <summary>A display name as typed, trimmed; null when it is not 1 to 16 printable characters.</summary>
    public static string? NormaliseName(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var name = typed.Trim();
        if (name.Length == 0 || new StringInfo(name).LengthInTextElements > MaxNameLength)
        {
            return null;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return null;
            }
        }

        return name;
    }

    /// <summary>Whether a saved-game name can be used as a file name on every system: 1 to 64 letters, digits, '-', '_' or '.', not only dots.</summary>
    public static bool IsValidSavedGameName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || name.Trim('.').Length == 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every readable profile, by name; a damaged profile file is skipped with a warning.</summary>
    public List<PlayerProfile> ListProfiles()
    {
        var profiles = new List<PlayerProfile>();
        if (!Directory.Exists(ProfilesFolder))
        {
            return profiles;
        }

        foreach (var path in Directory.EnumerateFiles(ProfilesFolder, "*.json"))
        {
            if (!IsProfileId(Path.GetFileNameWithoutExtension(path)))
            {
                ReportOnce(path, "is not a profile file; it is left alone");
                continue;
            }

            try
            {
                if (ReadProfile(path) is { } profile)
                {
                    profiles.Add(profile);
                }
            }
            catch (FileNotFoundException)
            {
                // Removed since the folder was listed.
            }
            catch (InvalidDataException e)
            {
                ReportOnce(path, $"is skipped: {e.Message}");
            }
        }

        profiles.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.CurrentCultureIgnoreCase));
        return profiles;
    }

    /// <summary>The profile of an identifier, or null when there is none.</summary>
    public PlayerProfile? FindProfile(string id)
    {
        if (!IsProfileId(id))
        {
            return null;
        }

        var path = ProfilePath(id);
        return File.Exists(path) ? ReadProfile(path) : null;
    }

    /// <summary>
    /// The profile of an identifier; throws <see cref="ProfileRemovedException"/> when it is gone from a folder that is
    /// there, and <see cref="DirectoryNotFoundException"/> when the folder itself cannot be reached.
    /// </summary>
    public PlayerProfile RequireProfile(string id)
    {
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"The cloud folder {Root} cannot be reached.");
        }

        return FindProfile(id) ?? throw new ProfileRemovedException(id);
    }

    /// <summary>
    /// Makes a profile with a fresh identifier; null when the name is already in use (names compare without case).
    /// The name must have been normalised.
    /// </summary>
    public PlayerProfile? CreateProfile(string name)
    {
        foreach (var p in ListProfiles())
        {
            if (string.Equals(p.Name, name, StringComparison.CurrentCultureIgnoreCase))
            {
                return null;
            }
        }

        var profile = new PlayerProfile(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), name);
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = FormatVersion, ["id"] = profile.Id, ["name"] = profile.Name });
        WriteAtomic(ProfilePath(profile.Id), Encoding.UTF8.GetBytes(json));
        return profile;
    }

    /// <summary>
    /// The standing versions of a saved game, oldest first (none when it does not exist). Only files named as this
    /// platform names versions count; anything else is left alone. A version file that cannot be read is set aside
    /// (renamed with <see cref="SetAsideExtension"/>) so that the others are used; each such file is logged once.
    /// </summary>
    public List<SavedGameVersion> ListVersions(string profileId, string filename)
    {
        var folder = SaveFolder(profileId, filename);
        var versions = new List<SavedGameVersion>();
        if (!Directory.Exists(folder))
        {
            return versions;
        }

        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (!IsVersionFileName(name))
            {
                if (!name.StartsWith('.') && !name.EndsWith(SetAsideExtension, StringComparison.Ordinal))
                {
                    ReportOnce(path, "is not a version of the saved game; it is left alone");
                }

                continue;
            }

            try
            {
                var bytes = ReadBounded(path, MaxVersionBytes);
                if (bytes is null)
                {
                    ReportOnce(path, "is not a regular file of the cloud folder; it is left alone");
                    continue;
                }

                versions.Add(ParseVersion(path, bytes, filename));
            }
            catch (FileNotFoundException)
            {
                // Replaced by a commit since the folder was listed.
            }
            catch (InvalidDataException e)
            {
                SetAside(path, e.Message);
            }
        }

        versions.Sort(CompareVersions);
        return versions;
    }

    /// <summary>The names of a profile's saved games.</summary>
    public List<string> ListSavedGames(string profileId)
    {
        var names = new List<string>();
        var folder = Path.Combine(Root, "saves", RequireId(profileId));
        if (Directory.Exists(folder))
        {
            foreach (var dir in Directory.EnumerateDirectories(folder))
            {
                var name = Path.GetFileName(dir);
                if (IsValidSavedGameName(name) && Directory.EnumerateFiles(dir, "*" + SaveExtension).Any(f => IsVersionFileName(Path.GetFileName(f))))
                {
                    names.Add(name);
                }
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// Writes a new version. When the version it is based on is the only one standing, that one is replaced; otherwise
    /// (someone committed in between, or versions already conflict) every version stays, for the next open to settle.
    /// </summary>
    public SavedGameVersion Commit(string profileId, string filename, string? basedOn, string description, TimeSpan playedTime, byte[] data)
    {
        var standing = ListVersions(profileId, filename);
        long sequence = 0;
        foreach (var v in standing)
        {
            sequence = Math.Max(sequence, v.Sequence);
        }

        var version = new SavedGameVersion(
            filename,
            $"{sequence + 1:D8}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}",
            sequence + 1,
            basedOn,
            description,
            playedTime,
            DateTimeOffset.UtcNow,
            data);
        WriteVersion(profileId, version);
        if (standing.Count == 1 && standing[0].Version == basedOn)
        {
            DropVersion(profileId, filename, basedOn);
        }

        return version;
    }

    /// <summary>Removes one version (nothing when it is already gone).</summary>
    public void DropVersion(string profileId, string filename, string version)
    {
        if (!IsVersionName(version))
        {
            throw new InvalidDataException($"'{version}' is not a saved-game version.");
        }

        File.Delete(Path.Combine(SaveFolder(profileId, filename), version + SaveExtension));
    }

    /// <summary>Removes a saved game with every version.</summary>
    public void DeleteSavedGame(string profileId, string filename)
    {
        var folder = SaveFolder(profileId, filename);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Writes a file whole under a temporary name, flushes it to the disk and renames it into place.</summary>
    public static void WriteAtomic(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game services: could not remove {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads a file of the cloud folder, bounded: null when it is no regular file of this folder (a FIFO, device or
    /// socket, which report no length, or a link that leads out of the folder); <see cref="InvalidDataException"/>
    /// when it holds more than the limit. A FIFO or device is never opened, so a read can neither block nor run on.
    /// </summary>
    public byte[]? ReadBounded(string path, int limit)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is not null)
        {
            if (file.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo target || !IsInside(target.FullName))
            {
                return null;
            }

            file = target;
        }

        if (!file.Exists)
        {
            throw new FileNotFoundException($"{path} is gone.", path);
        }

        // Regular files alone report a length here; a file of none holds no version anyway.
        if (file.Length == 0)
        {
            return null;
        }

        if (file.Length > limit)
        {
            throw new InvalidDataException($"{path} holds {file.Length} bytes, more than the {limit} a file of its kind may hold.");
        }

        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var buffer = new byte[(int)file.Length + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        if (read > file.Length)
        {
            throw new InvalidDataException($"{path} grew while it was read.");
        }

        return buffer[..read];
    }

    /// <summary>Removes the temporary files of writes that were killed before their rename (older than a minute); how many went.</summary>
    public int RemoveStaleTemporaries(DateTime nowUtc)
    {
        if (!Directory.Exists(Root))
        {
            return 0;
        }

        var removed = 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 4,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
        };
        foreach (var file in new DirectoryInfo(Root).EnumerateFiles(".*.tmp", options))
        {
            try
            {
                if (nowUtc - file.LastWriteTimeUtc > StaleTemporaryAge)
                {
                    file.Delete();
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportOnce(file.FullName, $"is a left-over temporary file that could not be removed ({e.Message})");
            }
        }

        if (removed > 0)
        {
            Log.Info($"Game services: removed {removed} temporary files left by interrupted writes in {Root}.");
        }

        return removed;
    }

    // Logs a problem with one file the first time it is seen.
    private void ReportOnce(string path, string problem)
    {
        lock (reported)
        {
            if (!reported.Add(path))
            {
                return;
            }
        }

        Log.Warning($"Game services: {path} {problem}.");
    }

    // Renames a damaged version beside itself, so it stops counting and is kept for a look; logged once.
    private void SetAside(string path, string reason)
    {
        var aside = path + SetAsideExtension;
        try
        {
            File.Move(path, aside, overwrite: true);
            ReportOnce(path, $"cannot be read and is set aside as {Path.GetFileName(aside)}: {reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce(path, $"cannot be read and is skipped ({reason}); it could not be set aside: {e.Message}");
        }
    }

    private bool IsInside(string fullPath) =>
        fullPath.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Whether a text is a profile identifier (so it can name a file safely).</summary>
    public static bool IsProfileId(string id)
    {
        if (id is not { Length: 32 })
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string RequireId(string id) =>
        IsProfileId(id) ? id : throw new InvalidDataException($"'{id}' is not a profile identifier.");

    private string ProfilePath(string id) => Path.Combine(ProfilesFolder, RequireId(id) + ".json");

    private string SaveFolder(string profileId, string filename)
    {
        if (!IsValidSavedGameName(filename))
        {
            throw new InvalidDataException($"'{filename}' cannot name a saved game.");
        }

        return Path.Combine(Root, "saves", RequireId(profileId), filename);
    }

    private void WriteVersion(string profileId, SavedGameVersion v)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["format"] = FormatVersion,
            ["name"] = v.Filename,
            ["version"] = v.Version,
            ["basedOn"] = v.BasedOn,
            ["description"] = v.Description,
            ["playedSeconds"] = v.PlayedTime.TotalSeconds,
            ["modified"] = v.Modified.ToString("O", CultureInfo.InvariantCulture),
            ["data"] = Convert.ToBase64String(v.Data),
        });
        WriteAtomic(Path.Combine(SaveFolder(profileId, v.Filename), v.Version + SaveExtension), Encoding.UTF8.GetBytes(json));
    }

    private PlayerProfile? ReadProfile(string path)
    {
        var bytes = ReadBounded(path, MaxSmallFileBytes);
        if (bytes is null)
        {
            ReportOnce(path, "is not a regular file of the cloud folder; it is left alone");
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var id = root.GetProperty("id").GetString() ?? "";
            var name = NormaliseName(root.GetProperty("name").GetString() ?? "");
            if (!IsProfileId(id) || name is null || Path.GetFileNameWithoutExtension(path) != id)
            {
                throw new InvalidDataException($"{path} does not hold a valid profile.");
            }

            return new PlayerProfile(id, name);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path} does not hold a valid profile ({e.Message}).", e);
        }
    }

    private static SavedGameVersion ParseVersion(string path, byte[] bytes, string filename)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var version = root.GetProperty("version").GetString() ?? "";
            if (!IsVersionName(version) || Path.GetFileNameWithoutExtension(path) != version || root.GetProperty("name").GetString() != filename)
            {
                throw new InvalidDataException($"{path} names another saved game or version.");
            }

            var basedOn = root.TryGetProperty("basedOn", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
            return new SavedGameVersion(
                filename,
                version,
                long.Parse(version.AsSpan(0, 8), CultureInfo.InvariantCulture),
                basedOn,
                root.GetProperty("description").GetString() ?? "",
                TimeSpan.FromSeconds(Math.Max(0, root.GetProperty("playedSeconds").GetDouble())),
                DateTimeOffset.Parse(root.GetProperty("modified").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                Convert.FromBase64String(root.GetProperty("data").GetString() ?? ""));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException($"{path} is damaged ({e.Message}).", e);
        }
    }

    private static bool IsVersionFileName(string name) =>
        name.Length == 17 + SaveExtension.Length && name.EndsWith(SaveExtension, StringComparison.Ordinal) && IsVersionName(name[..17]);

    private static bool IsVersionName(string version)
    {
        if (version is not { Length: 17 } || version[8] != '-')
        {
            return false;
        }

        for (var i = 0; i < version.Length; i++)
        {
            if (i != 8 && !char.IsAsciiDigit(version[i]) && !char.IsAsciiHexDigitLower(version[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static int CompareVersions(SavedGameVersion a, SavedGameVersion b)
    {
        var c = a.Sequence.CompareTo(b.Sequence);
        if (c == 0)
        {
            c = a.Modified.CompareTo(b.Modified);
        }

        return c != 0 ? c : string.CompareOrdinal(a.Version, b.Version);
    }
}
