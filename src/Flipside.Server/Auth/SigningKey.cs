using System.Security.Cryptography;

namespace Flipside.Server.Auth;

/// <summary>
/// The key that signs access tokens. It comes from the settings; none is built in. Only the SQLite default, which
/// serves one process, makes one and keeps it in its data folder, readable by its owner alone.
/// </summary>
public static class SigningKey
{
    /// <summary>The file of the generated key in the data folder.</summary>
    public const string FileName = "jwt.key";

    /// <summary>The key bytes from the settings, or from (a new) key file of the SQLite default.</summary>
    public static byte[] Resolve(ServerSettings settings)
    {
        if (settings.JwtKey is { } text)
        {
            return Decode(text, "the jwt-key setting");
        }
        if (settings.UsesPostgres)
        {
            throw new ServerSetupException(
                "A PostgreSQL deployment needs the token signing key as a setting shared by every process: set FLIPSIDE_JWT_KEY (or --jwt-key) to the Base64 of 32 random bytes.");
        }
        Directory.CreateDirectory(settings.DataDir);
        var path = Path.Combine(settings.DataDir, FileName);
        if (File.Exists(path))
        {
            return Decode(File.ReadAllText(path).Trim(), path);
        }
        var key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options);
            writer.Write(Convert.ToBase64String(key));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another start made it first: use that one.
            return Decode(File.ReadAllText(path).Trim(), path);
        }
        return key;
    }

    private static byte[] Decode(string text, string source)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new ServerSetupException($"The token signing key in {source} is not Base64.");
        }
        if (key.Length < 32)
        {
            throw new ServerSetupException($"The token signing key in {source} has {key.Length} bytes; it needs at least 32.");
        }
        return key;
    }
}
