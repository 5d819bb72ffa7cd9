using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flipside.Engine;

/// <summary>
/// The key-value preferences store: float and text values kept in memory and written to prefs.json in the data folder
/// (one JSON object; texts as JSON strings, floats as JSON numbers) when <see cref="Save"/> is called, and only then.
/// A write goes to a temporary file that is flushed to disk and renamed over prefs.json, so a crash leaves either the old
/// file or the new one; the last good file is kept as prefs.json.bak and read when prefs.json cannot be. When neither can
/// be read the store starts empty, with one warning in the log. Used from the game thread only.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private bool dirty;

    // Whether prefs.json is known to hold a good store (read back cleanly, or written by us), so it may become the backup.
    private bool currentFileIsGood;

    /// <summary>Opens the store of a data folder, reading prefs.json (or its backup) if there is one.</summary>
    public PreferencesStore(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
        BackupPath = FilePath + ".bak";
        Load();
    }

    /// <summary>The folder that holds the store's files.</summary>
    public string DataDirectory { get; }

    /// <summary>Full path of prefs.json.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the kept previous good file.</summary>
    public string BackupPath { get; }

    /// <summary>Whether a value has changed since the last <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => dirty;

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

    /// <summary>Removes a key and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to disk if anything changed since the last write. Throws an IOException when the disk refuses.</summary>
    public void Save()
    {
        if (!dirty)
        {
            return;
        }

        Directory.CreateDirectory(DataDirectory);
        var temporary = FilePath + ".tmp";
        WriteDurably(temporary, Serialize());

        if (currentFileIsGood && File.Exists(FilePath))
        {
            // Keep the good file we are about to replace; the backup is itself swapped in by a rename.
            var backupTemporary = BackupPath + ".tmp";
            File.Copy(FilePath, backupTemporary, overwrite: true);
            FlushToDisk(backupTemporary);
            File.Move(backupTemporary, BackupPath, overwrite: true);
        }

        File.Move(temporary, FilePath, overwrite: true);
        currentFileIsGood = true;
        dirty = false;
    }

    private void Set(string key, Entry entry)
    {
        if (values.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }

        values[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        var currentExists = File.Exists(FilePath);
        var backupExists = File.Exists(BackupPath);
        string? currentFault = null;
        if (currentExists)
        {
            currentFault = TryRead(FilePath);
            if (currentFault is null)
            {
                currentFileIsGood = true;
                return;
            }
        }

        if (backupExists)
        {
            var backupFault = TryRead(BackupPath);
            if (backupFault is null)
            {
                if (currentExists)
                {
                    Log.Warning($"Preferences file {FilePath} is unreadable ({currentFault}); using the previous copy {BackupPath}.");
                }

                // The good copy must reach prefs.json at the next save even if nothing else changes.
                dirty = true;
                return;
            }

            values.Clear();
            Log.Warning($"Preferences files {FilePath} ({currentFault ?? "missing"}) and {BackupPath} ({backupFault}) are unreadable; starting with empty preferences.");
            return;
        }

        if (currentExists)
        {
            Log.Warning($"Preferences file {FilePath} is unreadable ({currentFault}); starting with empty preferences.");
        }
    }

    // Reads one file into the store; returns null on success or what was wrong.
    private string? TryRead(string path)
    {
        values.Clear();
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
                        values[property.Name] = new Entry(0f, property.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when property.Value.TryGetDouble(out var d) && float.IsFinite((float)d):
                        values[property.Name] = new Entry((float)d, null);
                        break;
                    default:
                        Log.Warning($"Preferences file {path}: key \"{property.Name}\" holds neither a text nor a number; ignored.");
                        break;
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            values.Clear();
            return e.Message;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in values)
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

        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void FlushToDisk(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    private readonly record struct Entry(float Number, string? Text);
}
