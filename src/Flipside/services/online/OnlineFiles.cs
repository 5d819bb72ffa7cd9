using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Services.Online;

/// <summary>
/// The online platform's own files in the data folder (the device id, the remembered sign-in, the offline queue, the
/// last known achievements): written atomically (a temporary file, flushed, renamed over), so a crash never leaves half a
/// file, and readable by the player's account alone, because two of them are credentials.
/// </summary>
internal static class OnlineFiles
{
    /// <summary>Writes a file whole, or leaves the old one as it was; on Unix the new file is 0600.</summary>
    public static void WriteAtomic(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (IOException)
            {
            }

            throw;
        }
    }

    /// <summary>Writes a value as JSON (camelCase), atomically.</summary>
    public static void WriteJson<T>(string path, T value) => WriteAtomic(path, JsonSerializer.SerializeToUtf8Bytes(value, ServicesApi.Json));

    /// <summary>
    /// Reads a JSON file into a value: the default when the file is absent; a damaged file is logged once with its path and
    /// treated as absent (it is replaced at the next write).
    /// </summary>
    public static T? ReadJson<T>(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), ServicesApi.Json) : default;
        }
        catch (JsonException e)
        {
            Log.Warning($"Online services: {path} is damaged ({e.Message}); it is ignored.");
            return default;
        }
    }

    /// <summary>Deletes a file if it is there.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
