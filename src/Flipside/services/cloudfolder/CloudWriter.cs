using System.Security.Cryptography;
using System.Text;
using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The identity under which this game instance writes its own files into the cloud folder (achievements, scores), so
/// that no two writers ever write the same file and no lock is needed between machines. A data folder keeps a few
/// numbered slots (<c>writer-N.id</c>); an instance holds the first slot whose lock file no other running instance of
/// this machine holds, so the same machine keeps the same identity from start to start and two instances that share a
/// data folder still write apart. The lock is local to the machine and released when the process ends.
/// </summary>
internal sealed class CloudWriter
{
    private const int Slots = 16;

    // Held open for the life of the process: the slot's claim.
    private readonly FileStream? claim;

    private CloudWriter(string id, FileStream? claim)
    {
        Id = id;
        this.claim = claim;
    }

    /// <summary>16 lower-case hexadecimal digits.</summary>
    public string Id { get; }

    /// <summary>Whether a text is a writer identifier (so it can name a file safely).</summary>
    public static bool IsWriterId(string id)
    {
        if (id is not { Length: 16 })
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c) && !char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Claims a slot of a services folder (worker thread); a fresh identity of this process alone when none can be had.</summary>
    public static CloudWriter Claim(string servicesFolder)
    {
        try
        {
            Directory.CreateDirectory(servicesFolder);
            for (var slot = 0; slot < Slots; slot++)
            {
                FileStream lockFile;
                try
                {
                    lockFile = new FileStream(Path.Combine(servicesFolder, $"writer-{slot}.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                }
                catch (IOException)
                {
                    continue;
                }

                var idPath = Path.Combine(servicesFolder, $"writer-{slot}.id");
                var id = File.Exists(idPath) ? File.ReadAllText(idPath).Trim() : "";
                if (!IsWriterId(id))
                {
                    id = Fresh();
                    CloudFolder.WriteAtomic(idPath, Encoding.UTF8.GetBytes(id));
                }

                return new CloudWriter(id, lockFile);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game services: no writer slot in {servicesFolder} ({e.Message}); this start writes under an identity of its own.");
        }

        return new CloudWriter(Fresh(), null);
    }

    private static string Fresh() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>For tests: whether this identity holds a slot of its data folder.</summary>
    internal bool HoldsSlot => claim is not null;
}
