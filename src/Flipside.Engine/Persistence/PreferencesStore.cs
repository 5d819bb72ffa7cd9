using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flipside.Engine;

/// <summary>
/// The key-value preferences store: float and text values kept in memory and written to prefs.json in the data folder
/// (one JSON object; texts as JSON strings, floats as JSON numbers) when asked, and only then.
/// A write goes to a temporary file that is flushed to disk and renamed over prefs.json, so a crash leaves either the old
/// file or the new one; the last good file is kept as prefs.json.bak and read when prefs.json cannot be. A file found
/// damaged is kept aside as prefs.json.damaged rather than destroyed. When nothing can be read the store starts empty,
/// with one warning in the log.
/// Values are read and changed on the game thread only. The file work of a write may run on any thread
/// (<see cref="PrepareSave"/> then <see cref="Snapshot.Write"/>); writes are serialised, and an older snapshot never
/// replaces a newer one on disk.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);

    // Game thread: keys whose values only their owner can judge, still waiting for its verdict (true once set since).
    private readonly Dictionary<string, bool> pendingChecks = new(StringComparer.Ordinal);

    // Game thread: keys whose value in memory was judged damaged and has not been replaced yet.
    private readonly HashSet<string> rejected = new(StringComparer.Ordinal);

    // Game thread: the change count at which each key last changed, so a caller can ask whether its own key is on disk.
    private readonly Dictionary<string, long> lastChange = new(StringComparer.Ordinal);

    // Serialises the file work of writes, from whichever thread they run.
    private readonly object fileGate = new();

    // Game thread: bumped by every change.
    private long changes;

    // The change count of the newest snapshot on disk (written under fileGate).
    private long written;

    // Whether the file now at prefs.json may become the backup: read cleanly and judged good, or written by us from
    // values that were all judged good. Under fileGate once loading is done.
    private bool diskFileTrusted;

    // Why the file now at prefs.json is damaged, when it is and has not been set aside yet.
    private string? setAsideReason;

    private bool loadedFromBackup;
    private string? lastWriteFailure;

    /// <summary>Opens the store of a data folder, reading prefs.json (or its backup) if there is one.</summary>
    public PreferencesStore(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
        BackupPath = FilePath + ".bak";
        DamagedPath = FilePath + ".damaged";
        Load();
    }

    /// <summary>The folder that holds the store's files.</summary>
    public string DataDirectory { get; }

    /// <summary>Full path of prefs.json.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the kept previous good file.</summary>
    public string BackupPath { get; }

    /// <summary>Full path where the newest damaged prefs.json is kept aside.</summary>
    public string DamagedPath { get; }

    /// <summary>Whether a value has changed since the newest write that reached the disk.</summary>
    public bool HasUnsavedChanges => changes > Interlocked.Read(ref written);

    /// <summary>Whether a key's value (or its removal) has not reached the disk yet.</summary>
    public bool IsUnsaved(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return lastChange.TryGetValue(key, out var at) && at > Interlocked.Read(ref written);
    }

    /// <summary>Why the last write failed, or null when the last write succeeded (or none was tried).</summary>
    public string? LastWriteFailure => Volatile.Read(ref lastWriteFailure);

    /// <summary>The float stored under a key, or the default when the key is absent or holds text.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var e) && e.Text is null ? e.Number : defaultValue;
    }

    /// <summary>Stores a float under a key, replacing any earlier value. JSON holds finite numbers only.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference \"{key}\" must be a finite number.");
        }

        Set(key, new Entry(value, null));
    }

    /// <summary>The text stored under a key, or the default when the key is absent or holds a float.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var e) && e.Text is not null ? e.Text : defaultValue;
    }

    /// <summary>Stores a text under a key, replacing any earlier value.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(0f, value));
    }

    /// <summary>Whether a value of either kind is stored under a key.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Whether the key holds a float (rather than a text or nothing).</summary>
    public bool HoldsFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var e) && e.Text is null;
    }

    /// <summary>Removes a key and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            rejected.Remove(key);
            MarkChanged(key);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            changes++;
            foreach (var key in values.Keys)
            {
                lastChange[key] = changes;
            }

            values.Clear();
            rejected.Clear();
            foreach (var key in pendingChecks.Keys.ToArray())
            {
                pendingChecks[key] = true;
            }
        }
    }

    /// <summary>
    /// Declares a key whose value only its owner can judge (a sealed text, say). Until the owner gives its verdict with
    /// <see cref="AcceptChecked"/> or <see cref="RejectChecked"/>, no file holding the value read from disk becomes the
    /// backup, so a damaged value can never push the good backup out.
    /// </summary>
    public void RequireCheck(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        pendingChecks.TryAdd(key, false);
    }

    /// <summary>Whether a key still waits for its owner's verdict.</summary>
    public bool IsAwaitingCheck(string key) => pendingChecks.ContainsKey(key);

    /// <summary>The owner found the value read from disk good (or absent, with nothing better in the backup).</summary>
    public void AcceptChecked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        pendingChecks.Remove(key);
    }

    /// <summary>
    /// The owner found the value read from disk damaged. The file that holds it is kept aside as prefs.json.damaged at
    /// the next write and never becomes the backup. With a replacement (the backup's value, which the owner found
    /// good) the key takes it, unless the key was set since the check began; without one the damaged value stays in
    /// memory until it is set anew, and files holding it are not trusted as backups either. Logged with the reason.
    /// </summary>
    public void RejectChecked(string key, string reason, string? replacement)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(reason);
        if (!pendingChecks.Remove(key, out var setSince))
        {
            return;
        }

        var source = loadedFromBackup ? BackupPath : FilePath;
        Volatile.Write(ref setAsideReason, $"\"{key}\" is damaged ({reason})");
        if (setSince)
        {
            Log.Warning($"Preferences file {source}: \"{key}\" is damaged ({reason}); a newer value is kept, and the file is kept aside as {DamagedPath}.");
        }
        else if (replacement is not null)
        {
            Log.Warning($"Preferences file {source}: \"{key}\" is damaged ({reason}); using the copy in {BackupPath}, and keeping the damaged file aside as {DamagedPath}.");
            values[key] = new Entry(0f, replacement);
            rejected.Remove(key);
            lastChange[key] = changes + 1;
        }
        else
        {
            Log.Warning($"Preferences file {source}: \"{key}\" is damaged ({reason}) and the backup holds no good copy; the damaged file is kept aside as {DamagedPath}.");
            rejected.Add(key);
        }

        // Even with nothing else to write, the damaged file must be set aside and its replacement stored.
        changes++;
    }

    /// <summary>
    /// The text under a key in the backup file, read from disk now (any thread), for an owner whose check of the current
    /// value failed. Null when the store was already read from the backup, or the backup is missing, unreadable or has
    /// no text under the key; <paramref name="problem"/> then says which.
    /// </summary>
    public string? ReadBackupString(string key, out string problem)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (loadedFromBackup)
        {
            problem = $"the preferences were already read from {BackupPath}";
            return null;
        }

        if (!File.Exists(BackupPath))
        {
            problem = $"there is no backup {BackupPath}";
            return null;
        }

        var copy = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (TryRead(BackupPath, copy, warn: false) is { } fault)
        {
            problem = $"the backup {BackupPath} is unreadable ({fault})";
            return null;
        }

        if (!copy.TryGetValue(key, out var entry) || entry.Text is not { Length: > 0 } text)
        {
            problem = $"the backup {BackupPath} holds no text under \"{key}\"";
            return null;
        }

        problem = "";
        return text;
    }

    /// <summary>Writes the store to disk, on this thread, if anything changed since the last write. Throws an IOException (or UnauthorizedAccessException) when the disk refuses.</summary>
    public void Save() => PrepareSave()?.Write();

    /// <summary>
    /// On the game thread: a snapshot of the values to write, or null when nothing changed since the last write. Taking
    /// it copies references only, whatever the values hold; <see cref="Snapshot.Write"/> does the file work, on any thread.
    /// </summary>
    public Snapshot? PrepareSave()
    {
        if (!HasUnsavedChanges)
        {
            return null;
        }

        var entries = new KeyValuePair<string, Entry>[values.Count];
        var i = 0;
        foreach (var pair in values)
        {
            entries[i++] = pair;
        }

        var settled = pendingChecks.Count == 0;
        return new Snapshot(this, changes, entries, settled, settled && rejected.Count == 0);
    }

    private void Set(string key, Entry entry)
    {
        if (values.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }

        values[key] = entry;
        rejected.Remove(key);
        MarkChanged(key);
    }

    private void MarkChanged(string key)
    {
        if (pendingChecks.ContainsKey(key))
        {
            pendingChecks[key] = true;
        }

        changes++;
        lastChange[key] = changes;
    }

    private void Load()
    {
        var currentExists = File.Exists(FilePath);
        var backupExists = File.Exists(BackupPath);
        string? currentFault = null;
        if (currentExists)
        {
            currentFault = TryRead(FilePath, values, warn: true);
            if (currentFault is null)
            {
                diskFileTrusted = true;
                return;
            }

            // Nothing a player had is destroyed: the unreadable file goes aside at the next write.
            setAsideReason = currentFault;
        }

        if (backupExists)
        {
            var backupFault = TryRead(BackupPath, values, warn: true);
            if (backupFault is null)
            {
                loadedFromBackup = true;
                if (currentExists)
                {
                    Log.Warning($"Preferences file {FilePath} is unreadable ({currentFault}); using the previous copy {BackupPath}, and keeping the damaged file aside as {DamagedPath}.");
                }

                // The good copy must reach prefs.json at the next save even if nothing else changes.
                changes++;
                return;
            }

            values.Clear();
            Log.Warning($"Preferences files {FilePath} ({currentFault ?? "missing"}) and {BackupPath} ({backupFault}) are unreadable; starting with empty preferences.");
            return;
        }

        if (currentExists)
        {
            Log.Warning($"Preferences file {FilePath} is unreadable ({currentFault}); starting with empty preferences, and keeping the damaged file aside as {DamagedPath}.");
        }
    }

    // Reads one file into a dictionary; returns null on success or what was wrong (the dictionary is then empty).
    private static string? TryRead(string path, Dictionary<string, Entry> into, bool warn)
    {
        into.Clear();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        into[property.Name] = new Entry(0f, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetDouble(out var d) && float.IsFinite((float)d):
                        into[property.Name] = new Entry((float)d, null);
                        break;
                    default:
                        if (warn)
                        {
                            Log.Warning($"Preferences file {path}: key \"{property.Name}\" holds neither a text nor a number; ignored.");
                        }

                        break;
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            into.Clear();
            return e.Message;
        }
        catch (InvalidOperationException)
        {
            // A key or a text that is not valid UTF-8 only shows when it is read out.
            into.Clear();
            return "it is not valid UTF-8 text";
        }
    }

    private void Write(Snapshot snapshot)
    {
        lock (fileGate)
        {
            if (snapshot.Changes <= written)
            {
                return;
            }

            try
            {
                WriteLocked(snapshot);
                Volatile.Write(ref lastWriteFailure, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder where a file belongs reads as "access denied"; say what it is.
                var folder = new[] { FilePath + ".tmp", FilePath }.FirstOrDefault(Directory.Exists);
                var why = folder is null ? e.Message : $"'{folder}' is a folder, not a file";
                Volatile.Write(ref lastWriteFailure, $"{FilePath} could not be written: {why}");
                throw;
            }
        }
    }

    private void WriteLocked(Snapshot snapshot)
    {
        Directory.CreateDirectory(DataDirectory);
        var temporary = FilePath + ".tmp";
        try
        {
            WriteDurably(temporary, snapshot.Entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }

        // A verdict may land while this write runs; only the reason seen here is settled by it.
        var reason = Volatile.Read(ref setAsideReason);
        if (reason is not null && File.Exists(FilePath))
        {
            // A rename needs no room on the disk, so the damaged copy is kept even when the disk is nearly full.
            try
            {
                File.Move(FilePath, DamagedPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not keep the damaged preferences file aside as {DamagedPath} ({e.Message}); it is replaced by the new one.");
            }
        }
        else if (diskFileTrusted && snapshot.Settled && File.Exists(FilePath))
        {
            // The good file becomes the backup by a rename: no copy, no room needed, and at every moment prefs.json or
            // the backup holds a good store. A backup that cannot be replaced costs only the backup, never the save.
            try
            {
                File.Move(FilePath, BackupPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not keep the previous preferences as {BackupPath} ({e.Message}); saving without a backup.");
            }
        }

        try
        {
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }

        Interlocked.CompareExchange(ref setAsideReason, null, reason);
        diskFileTrusted = snapshot.Trusted;
        Interlocked.Exchange(ref written, snapshot.Changes);
    }

    // Streams the JSON straight into the file, so a large value is never held twice in memory.
    private static void WriteDurably(string path, KeyValuePair<string, Entry>[] entries)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in entries)
            {
                if (entry.Text is not null)
                {
                    writer.WriteString(key, entry.Text);
                }
                else
                {
                    writer.WriteNumber(key, entry.Number);
                }
            }

            writer.WriteEndObject();
        }

        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The values of the store at one moment, ready to be written by any thread.</summary>
    public sealed class Snapshot
    {
        private readonly PreferencesStore store;

        internal Snapshot(PreferencesStore store, long changes, KeyValuePair<string, Entry>[] entries, bool settled, bool trusted)
        {
            this.store = store;
            Changes = changes;
            Entries = entries;
            Settled = settled;
            Trusted = trusted;
        }

        internal long Changes { get; }

        internal KeyValuePair<string, Entry>[] Entries { get; }

        // Whether every owner had given its verdict when it was taken, so the file on disk has been judged.
        internal bool Settled { get; }

        // Whether every value in it was judged good, so that the file it becomes may later be the backup.
        internal bool Trusted { get; }

        /// <summary>
        /// Writes the snapshot unless a newer one is on disk already. Throws an IOException (or
        /// UnauthorizedAccessException) when the disk refuses; the store then keeps its changes for the next write.
        /// </summary>
        public void Write() => store.Write(this);
    }

    internal readonly record struct Entry(float Number, string? Text);
}
