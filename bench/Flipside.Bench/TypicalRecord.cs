/*
 * Gives the benchmarks one fixed, well-filled record, so the JSON they seal and store has the same
 * content on every run. Each call builds a new instance, so a caller can raise its RunCount
 * without changing another's record.
 */
using Flipside.Progress;

namespace Flipside.Bench;

/// <summary>A progress record as a player has it after some weeks of play.</summary>
internal static class TypicalRecord
{
    public static GameInfo Make()
    {
        // The 300 regular and 112 inverted deaths add up to the 412 runs.
        var info = new GameInfo
        {
            RunCount = 412,
            RegularRunDistance = 183_204,
            InvertedRunDistance = 61_877,
            LongestRunDistance = 3_912,
            RegularJumps = 20_113,
            InvertedJumps = 7_406,
            RegularPlayedTime = 21_733.6f,
            InvertedPlayedTime = 7_015.25f,
            LongestPlayedTime = 291.4f,
            RegularDeaths = 300,
            InvertedDeaths = 112,
            ExtraLifesFromVideoAds = 31,
            ExtraLifesFromSouls = 54,
            HasCompletedTutorial = true,
            SoulsAvailable = 2_480,
            SoulsUsed = 31_500,
            LightSoulsCollected = 18_227,
            DarkSoulsCollected = 16_904,
        };
        info.ModifiersUnlocked.AddRange(["magnet", "ultra_speed", "ghost", "ember"]);
        return info;
    }
}
