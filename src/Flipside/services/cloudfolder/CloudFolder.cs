using System.Buffers.Binary;
using System.Globalization;
using System.IO.Enumeration;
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

    /// <summary>The largest profile index read: a million profiles.</summary>
    public const int MaxProfileIndexBytes = 64 * 1024 * 1024;

    /// <summary>The largest profile, achievement or score file read.</summary>
    public const int MaxSmallFileBytes = 64 * 1024;

    /// <summary>The ending a version file that could not be read is renamed to, beside where it stood.</summary>
    public const string SetAsideExtension = ".damaged";

    private const string SaveExtension = ".save";
    private const int FormatVersion = 1;

    // A temporary file of a write that was killed before its rename is this old at least before it is cleared away.
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private readonly object profileGate = new();
    private Dictionary<UInt128, string>? profileIndex;
    private (DateTime Written, long Length) profileIndexStamp;
    private ProfileList? sortedProfiles;
    private DateTime profilesFolderStamp;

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

    /// <summary>
    /// Every readable profile, by name. The names come from an index, <c>profiles.index</c>, checked against the profile
    /// files each time (a listing of their names only): a profile made or removed by any machine is taken in or left
    /// out, only new files are read, and the index is written back when it changed. A damaged profile file is skipped
    /// with a warning, once.
    /// </summary>
    public IReadOnlyList<PlayerProfile> ListProfiles()
    {
        lock (profileGate)
        {
            if (!Directory.Exists(ProfilesFolder))
            {
                return [];
            }

            // A profile made or removed renames a file in or out of the folder, which changes the folder's time.
            var folderStamp = Directory.GetLastWriteTimeUtc(ProfilesFolder);
            var indexFile = new FileInfo(ProfileIndexPath);
            if (sortedProfiles is not null && folderStamp == profilesFolderStamp && (indexFile.Exists ? (indexFile.LastWriteTimeUtc, indexFile.Length) : default) == profileIndexStamp)
            {
                return sortedProfiles;
            }

            var present = new HashSet<UInt128>();
            var enumeration = new FileSystemEnumerable<UInt128>(
                ProfilesFolder,
                (ref FileSystemEntry e) => KeyOf(e.FileName[..32]),
                new EnumerationOptions { IgnoreInaccessible = true })
            {
                ShouldIncludePredicate = (ref FileSystemEntry e) =>
                    !e.IsDirectory && e.FileName.Length == 37 && e.FileName.EndsWith(".json", StringComparison.Ordinal) && IsProfileId(e.FileName[..32]),
            };
            foreach (var key in enumeration)
            {
                present.Add(key);
            }

            var index = ProfileIndex();
            var changed = false;
            foreach (var key in present)
            {
                if (index.ContainsKey(key))
                {
                    continue;
                }

                var path = Path.Combine(ProfilesFolder, IdOf(key) + ".json");
                try
                {
                    if (ReadProfile(path) is { } profile)
                    {
                        index[key] = profile.Name;
                        changed = true;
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

            if (index.Count > present.Count || changed)
            {
                foreach (var key in index.Keys.ToArray())
                {
                    if (!present.Contains(key))
                    {
                        index.Remove(key);
                        changed = true;
                    }
                }
            }

            if (changed || sortedProfiles is null)
            {
                var keys = index.Keys.ToArray();
                var names = keys.Select(k => index[k]).ToArray();
                Array.Sort(names, keys, StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: true));
                sortedProfiles = new ProfileList(keys, names);
            }

            if (changed)
            {
                WriteProfileIndex(index);
            }

            profilesFolderStamp = folderStamp;
            return sortedProfiles;
        }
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
        var listed = ListProfiles();
        if (listed is ProfileList list && list.HasName(name))
        {
            return null;
        }

        var profile = new PlayerProfile(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), name);
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = FormatVersion, ["id"] = profile.Id, ["name"] = profile.Name });
        WriteAtomic(ProfilePath(profile.Id), Encoding.UTF8.GetBytes(json));

        // The next listing takes it in from its file and writes the index.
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

        // The length of what was opened: a writer may have renamed a new file into place since the look above.
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var length = stream.Length;
        if (length == 0 || length > limit)
        {
            throw new InvalidDataException($"{path} holds {length} bytes, which a file of its kind cannot hold.");
        }

        var buffer = new byte[(int)length + 1];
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

        if (read > length)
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
    internal void ReportOnce(string path, string problem)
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
            ReportOnce(path, $"cannot be read and is set aside as {Path.GetFileName(aside)}: {reason.TrimEnd('.')}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce(path, $"cannot be read and is skipped ({reason}); it could not be set aside: {e.Message}");
        }
    }

    private bool IsInside(string fullPath) =>
        fullPath.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private string ProfileIndexPath => Path.Combine(Root, "profiles.index");

    // The index as last read or written while its file stays as it was; lines of "ID<tab>NAME".
    private Dictionary<UInt128, string> ProfileIndex()
    {
        var file = new FileInfo(ProfileIndexPath);
        var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : default;
        if (profileIndex is not null && stamp == profileIndexStamp)
        {
            return profileIndex;
        }

        var index = new Dictionary<UInt128, string>();
        if (file.Exists)
        {
            try
            {
                if (ReadBounded(file.FullName, MaxProfileIndexBytes) is { } bytes)
                {
                    foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var tab = line.IndexOf('\t', StringComparison.Ordinal);
                        if (tab == 32 && IsProfileId(line[..32]) && NormaliseName(line[33..]) is { } name)
                        {
                            index[KeyOf(line.AsSpan(0, 32))] = name;
                        }
                    }
                }
            }
            catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
            {
                ReportOnce(file.FullName, $"is damaged and is built anew ({e.Message})");
            }
        }

        profileIndex = index;
        profileIndexStamp = stamp;
        sortedProfiles = null;
        return index;
    }

    private void WriteProfileIndex(Dictionary<UInt128, string> index)
    {
        var text = new StringBuilder(index.Count * 48);
        foreach (var (key, name) in index)
        {
            text.Append(IdOf(key)).Append('\t').Append(name).Append('\n');
        }

        try
        {
            WriteAtomic(ProfileIndexPath, Encoding.UTF8.GetBytes(text.ToString()));
            var file = new FileInfo(ProfileIndexPath);
            profileIndexStamp = (file.LastWriteTimeUtc, file.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The files stay the truth; the next listing tries again.
            Log.Warning($"Game services: the profile index could not be written ({e.Message}).");
        }
    }

    private static UInt128 KeyOf(ReadOnlySpan<char> id)
    {
        Span<byte> raw = stackalloc byte[16];
        Convert.FromHexString(id, raw, out _, out _);
        return BinaryPrimitives.ReadUInt128BigEndian(raw);
    }

    private static string IdOf(UInt128 key)
    {
        Span<byte> raw = stackalloc byte[16];
        BinaryPrimitives.WriteUInt128BigEndian(raw, key);
        return Convert.ToHexStringLower(raw);
    }

    // The listed profiles by name, made one at a time as they are looked at, so 100,000 of them take no object each.
    private sealed class ProfileList(UInt128[] keys, string[] names) : IReadOnlyList<PlayerProfile>
    {
        public int Count => keys.Length;

        public PlayerProfile this[int index] => new(IdOf(keys[index]), names[index]);

        public bool HasName(string name)
        {
            foreach (var n in names)
            {
                if (string.Equals(n, name, StringComparison.CurrentCultureIgnoreCase))
                {
                    return true;
                }
            }

            return false;
        }

        public IEnumerator<PlayerProfile> GetEnumerator()
        {
            for (var i = 0; i < keys.Length; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Whether a text is a profile identifier (so it can name a file safely).</summary>
    public static bool IsProfileId(string id) => id is not null && IsProfileId(id.AsSpan());

    /// <summary>Whether characters are a profile identifier.</summary>
    public static bool IsProfileId(ReadOnlySpan<char> id)
    {
        if (id.Length != 32)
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
