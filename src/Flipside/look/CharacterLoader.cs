/*
 * Turns the characters file into an array of CharacterModifier, stopping at the first problem.
 * LoadFile reads the text, deserializes it through the generated CharacterJson context into the
 * private data classes, then checks and converts one entry at a time. An entry is converted only
 * after its own checks pass, and the array is returned only when the whole list has passed, so a
 * caller gets a complete set or an exception.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Flipside.Composition;
using Flipside.Player;

namespace Flipside.Look;

/// <summary>Loads the characters (content/characters.json) in carousel order, each with its trail template.</summary>
public static partial class CharacterLoader
{
    /// <summary>The file under the content directory.</summary>
    public const string FileName = "characters.json";


    /// <summary>Reads the file; throws <see cref="InvalidDataException"/> naming the file and the field that is wrong.</summary>
    public static CharacterModifier[] LoadFile(string path, LookMaterials materials)
    {
        // A trail may name a particle shader of our own, which lives beside the characters file.
        var contentDirectory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string text;
        // The missing-file catch must stay first: both of its exception types derive from
        // IOException, so the broader catch would otherwise take them.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InvalidDataException($"Characters '{path}': the file is missing.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system message loses its final full stop because it is placed inside brackets in
            // a longer sentence.
            throw new InvalidDataException($"Characters '{path}': the file cannot be read ({e.Message.TrimEnd('.')}).", e);
        }

        CharacterFile? file;
        try
        {
            // The context's options apply here: an unknown field raises JsonException, so a
            // misspelt costToUnlock is reported instead of silently leaving the cost at 0.
            file = JsonSerializer.Deserialize(text, CharacterJson.Default.CharacterFile);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Characters '{path}': {ContentJson.Describe(e)}.", e);
        }

        // One pattern covers a file holding just null, a missing or null characters field, and an
        // empty list.
        if (file?.Characters is not { Length: > 0 } list)
        {
            throw new InvalidDataException($"Characters '{path}': \"characters\" must list at least one character.");
        }

        var result = new CharacterModifier[list.Length];
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var c = list[i];
            // Built before the checks so that each message can use it; the index is zero-based, so
            // the second character is entry 1.
            var where = $"Characters '{path}', entry {i} ('{c.UniqueId}')";
            if (string.IsNullOrWhiteSpace(c.UniqueId))
            {
                throw new InvalidDataException($"{where}: uniqueId is empty.");
            }

            // Add returns false for an id already seen. The comparison is ordinal, so ids
            // differing only in case count as different.
            if (!ids.Add(c.UniqueId))
            {
                throw new InvalidDataException($"{where}: uniqueId is used twice.");
            }

            if (c.CostToUnlock < 0)
            {
                throw new InvalidDataException($"{where}: costToUnlock must not be below 0.");
            }

            // The first character is the one every player starts with.
            if (i == 0 && c.CostToUnlock != 0)
            {
                throw new InvalidDataException($"{where}: the first character is the free default, so its costToUnlock must be 0.");
            }

            // Written as "not above 0" rather than "0 or below" so that NaN, which fails every
            // comparison, is rejected too.
            if (!(c.InitialSpeedMultiplier > 0f) || !(c.MaxSpeedMultiplier > 0f) || !(c.CoinMultiplier > 0f))
            {
                throw new InvalidDataException($"{where}: the multipliers must be above 0.");
            }

            if (c.Trail is not { Length: > 0 })
            {
                throw new InvalidDataException($"{where}: trail must list at least one emitter.");
            }

            for (var k = 0; k < c.Trail.Length; k++)
            {
                // Validate returns the error text, or null when the emitter is acceptable.
                if (c.Trail[k].Validate() is { } error)
                {
                    throw new InvalidDataException($"{where}, trail emitter {k}: {error}.");
                }

                if (!LookMaterials.IsParticleMaterialName(c.Trail[k].Material, contentDirectory))
                {
                    throw new InvalidDataException($"{where}, trail emitter {k}: material '{c.Trail[k].Material}' is not one of {string.Join(", ", LookMaterials.ParticleMaterialNames)}, nor a shader in {Path.Combine(contentDirectory, "shaders")}.");
                }
            }

            // Stored at the entry's own index, which keeps the file's order; each trail template
            // receives the same materials object.
            result[i] = new CharacterModifier
            {
                trailPrefab = new ParticleTemplate($"{c.UniqueId} Trail", c.Trail, materials),
                initialSpeedMultiplier = c.InitialSpeedMultiplier,
                maxSpeedMultiplier = c.MaxSpeedMultiplier,
                coinMultiplier = c.CoinMultiplier,
                shouldAttractCoins = c.ShouldAttractCoins,
                uniqueId = c.UniqueId,
                soulName = c.SoulName,
                soulDescription = c.SoulDescription,
                costToUnlock = c.CostToUnlock,
            };
        }

        return result;
    }

    private sealed class CharacterFile
    {
        public CharacterData[]? Characters { get; set; }
    }

    /// <summary>
    /// A field left out of the JSON keeps the default given here, and LoadFile then checks it like
    /// a written value: a missing uniqueId is refused as empty, while a missing multiplier passes
    /// as 1.
    /// </summary>
    private sealed class CharacterData
    {
        public string UniqueId { get; set; } = string.Empty;

        public string SoulName { get; set; } = string.Empty;

        public string SoulDescription { get; set; } = string.Empty;

        public int CostToUnlock { get; set; }

        public float InitialSpeedMultiplier { get; set; } = 1f;

        public float MaxSpeedMultiplier { get; set; } = 1f;

        public float CoinMultiplier { get; set; } = 1f;

        public bool ShouldAttractCoins { get; set; }

        /// <summary>
        /// Has no usable default: when omitted it stays null, which LoadFile refuses just as it
        /// does an empty list.
        /// </summary>
        public ParticleDefinition[]? Trail { get; set; }
    }

    // Made at build time: a reader made by reflection costs more at start than reading the file.
    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        UseStringEnumConverter = true)]
    [JsonSerializable(typeof(CharacterFile))]
    private sealed partial class CharacterJson : JsonSerializerContext;
}
