/*
 * Checks CharacterLoader.LoadFile from two sides: the shipped characters file must load and hold
 * what the game relies on, and broken files must be refused with a message a content author can
 * use. The shipped data is examined as loaded and by instantiating each trail in a scene. The
 * broken cases are written to a temporary folder, because the loader takes a path and must repeat
 * it in its message.
 */
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.Tests.Look;

public class CharacterLoaderTests
{
    private static string ShippedFile => Path.Combine(LookScene.ContentDirectory, CharacterLoader.FileName);

    [Fact]
    public void ShippedCharactersStartWithAFreeDefaultAndHoldTheTwoTheAchievementsExpect()
    {
        var characters = CharacterLoader.LoadFile(ShippedFile, new LookMaterials());

        Assert.True(characters.Length >= 5, $"{characters.Length} characters ship.");
        Assert.True(characters[0].isUnlockedByDefault);
        // The first entry is the free default and is skipped; each later one must have a price.
        Assert.All(characters.Skip(1), c => Assert.True(c.costToUnlock > 0, $"{c.uniqueId} is free."));
        // Single throws when the id is missing or occurs twice, so this also checks that "magnet"
        // exists exactly once. The same goes for "ultra_speed" below.
        Assert.True(characters.Single(c => c.uniqueId == "magnet").shouldAttractCoins);
        var ultra = characters.Single(c => c.uniqueId == "ultra_speed");
        Assert.True(ultra.initialSpeedMultiplier > 1f && ultra.maxSpeedMultiplier > 1f);
        Assert.Contains(characters, c => c.coinMultiplier > 1f);
    }

    [Fact]
    public void EveryTrailBuildsEmittersAndSomeKeepTheirOwnLook()
    {
        var characters = CharacterLoader.LoadFile(ShippedFile, new LookMaterials());
        var scene = new Scene(1);
        var tagged = 0;

        foreach (var c in characters)
        {
            // The trail is looked at as an instance, since the emitters and their materials are
            // found on the objects of the scene.
            var root = scene.Instantiate(c.trailPrefab!);
            var emitters = root.GetComponentsInChildren<ParticleEmitter>();
            Assert.NotEmpty(emitters);
            Assert.All(emitters, e => Assert.NotNull(e.Material));
            // Counted over all characters: one tagged emitter anywhere is enough for the test.
            tagged += emitters.Count(e => e.GameObject.CompareTag("BadParticle"));
        }

        Assert.True(tagged > 0);
    }

    /// <summary>
    /// Positions in the messages count from 0, so "trail emitter 1" is the second of its list. An
    /// unknown field such as "speed" is an error and is not ignored. The case of the cut-off JSON
    /// asks for no more than the file's name, as its wording comes from the parser.
    /// </summary>
    [Theory]
    [InlineData("{ \"characters\": [] }", "at least one character")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"trail\": [ {} ] }, { \"uniqueId\": \"a\", \"trail\": [ {} ] } ] }", "used twice")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"costToUnlock\": -5, \"trail\": [ {} ] } ] }", "costToUnlock")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\" } ] }", "trail")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"trail\": [ { \"color\": \"red\" } ] } ] }", "color")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"speed\": 2, \"trail\": [ {} ] } ] }", "speed")]
    [InlineData("{ \"characters\": [", "characters.json")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"costToUnlock\": 10, \"trail\": [ {} ] } ] }", "entry 0 ('a'): the first character is the free default, so its costToUnlock must be 0")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"trail\": [ {}, { \"material\": \"sparkle\" } ] } ] }", "entry 0 ('a'), trail emitter 1: material 'sparkle' is not one of glow, ring")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"coinMultiplier\": \"x2\", \"trail\": [ {} ] } ] }", "field 'characters[0].coinMultiplier': must be a number (line 1)")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"trail\": [ { \"shape\": \"Blob\" } ] } ] }", "field 'characters[0].trail[0].shape': must be one of Rectangle, RoundedRectangle, Circle")]
    [InlineData("{ \"characters\": [ { \"uniqueId\": \"a\", \"trail\": [ { \"offset\": 3 } ] } ] }", "field 'characters[0].trail[0].offset': must be a list")]
    public void BadCharacterDataIsRefusedWithTheFileAndTheField(string json, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("characters");
        try
        {
            var path = Path.Combine(dir.FullName, "characters.json");
            File.WriteAllText(path, json);

            var e = Assert.Throws<InvalidDataException>(() => CharacterLoader.LoadFile(path, new LookMaterials()));

            // The full path is expected, not just the file's name.
            Assert.Contains(path, e.Message);
            Assert.Contains(expected, e.Message);
            // Names of .NET or game types would mean an inner exception's text had leaked into a
            // message meant for someone editing JSON.
            Assert.DoesNotContain("System.", e.Message);
            Assert.DoesNotContain("Flipside.", e.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folders pile up.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AMissingCharactersFileIsOnePlainSentenceNamingIt()
    {
        // The GUID makes a folder name that does not exist, so both the folder and the file are
        // missing.
        var path = Path.Combine(Path.GetTempPath(), "flipside-none-" + Guid.NewGuid().ToString("N"), "characters.json");

        // The loader must turn the missing file into the same exception type as bad data, so
        // callers have one type to catch.
        var e = Assert.Throws<InvalidDataException>(() => CharacterLoader.LoadFile(path, new LookMaterials()));

        Assert.Equal($"Characters '{path}': the file is missing.", e.Message);
    }
}
