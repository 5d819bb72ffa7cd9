using Flipside.Composition;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.Progress;

/// <summary>
/// The player's lifetime progress. Its JSON form (every field below, in this order) is the plaintext of every save;
/// reading a save overlays it onto the live record, so keys that are absent keep their current values.
/// </summary>
public sealed class GameInfo : ISerializationCallbackReceiver
{
    /// <summary>Runs folded in.</summary>
    public int RunCount;

    /// <summary>Whole metres run on the regular side.</summary>
    public int RegularRunDistance;

    /// <summary>Whole metres run on the inverted side.</summary>
    public int InvertedRunDistance;

    /// <summary>Best single-run distance in whole metres.</summary>
    public int LongestRunDistance;

    /// <summary>Jumps on the regular side.</summary>
    public int RegularJumps;

    /// <summary>Jumps on the inverted side.</summary>
    public int InvertedJumps;

    /// <summary>Seconds played on the regular side.</summary>
    public float RegularPlayedTime;

    /// <summary>Seconds played on the inverted side.</summary>
    public float InvertedPlayedTime;

    /// <summary>Longest single run in seconds.</summary>
    public float LongestPlayedTime;

    /// <summary>Runs that ended on the regular side.</summary>
    public int RegularDeaths;

    /// <summary>Runs that ended on the inverted side.</summary>
    public int InvertedDeaths;

    /// <summary>Continues earned by a rewarded video.</summary>
    public int ExtraLifesFromVideoAds;

    /// <summary>Continues paid with souls.</summary>
    public int ExtraLifesFromSouls;

    /// <summary>The first-run tutorial track has been passed.</summary>
    public bool HasCompletedTutorial;

    /// <summary>Spendable soul balance.</summary>
    public int SoulsAvailable;

    /// <summary>Souls spent so far.</summary>
    public int SoulsUsed;

    /// <summary>Light souls picked up, without multiplier.</summary>
    public int LightSoulsCollected;

    /// <summary>Dark souls picked up, without multiplier.</summary>
    public int DarkSoulsCollected;

    /// <summary>The identifiers of the unlocked characters, each once, in order of unlocking.</summary>
    public List<string> ModifiersUnlocked = new();

    /// <summary>The live record, published by the run controller.</summary>
    public static GameInfo? GameInstance
    {
        get => GameContext.Current.GameInstance;
        set => GameContext.Current.GameInstance = value;
    }

    /// <summary>Both sides' metres.</summary>
    public int TotalRunDistance => RegularRunDistance + InvertedRunDistance;

    /// <summary>Both sides' jumps.</summary>
    public int TotalJumps => RegularJumps + InvertedJumps;

    /// <summary>Both sides' seconds.</summary>
    public float TotalPlayedTime => RegularPlayedTime + InvertedPlayedTime;

    /// <summary>Both sides' deaths.</summary>
    public int TotalDeaths => RegularDeaths + InvertedDeaths;

    /// <summary>Continues of both kinds.</summary>
    public int TotalExtraLifes => ExtraLifesFromVideoAds + ExtraLifesFromSouls;

    /// <summary>Souls of both kinds picked up.</summary>
    public int TotalSoulsCollected => LightSoulsCollected + DarkSoulsCollected;

    /// <summary>Folds one finished run into the record. Does not save.</summary>
    public void ApplyRun(RunInfo run)
    {
        RunCount += 1;
        RegularRunDistance += run.RoundedRegularRunDistance;
        InvertedRunDistance += run.RoundedInvertedRunDistance;
        LongestRunDistance = Math.Max(LongestRunDistance, run.RoundedRunDistance);
        RegularPlayedTime += run.RegularPlayedTime;
        InvertedPlayedTime += run.InvertedPlayedTime;
        LongestPlayedTime = Math.Max(LongestPlayedTime, run.PlayedTime);
        LightSoulsCollected += run.LightSouls;
        DarkSoulsCollected += run.DarkSouls;
        SoulsAvailable += run.SoulsWithMultiplier;
        RegularJumps += run.RegularJumps;
        InvertedJumps += run.InvertedJumps;
        switch (run.ExtraLife)
        {
            case RunInfo.ExtraLifeType.Souls:
                ExtraLifesFromSouls += 1;
                break;
            case RunInfo.ExtraLifeType.VideoAd:
                ExtraLifesFromVideoAds += 1;
                break;
        }

        if (run.IsInvertedDeath)
        {
            InvertedDeaths += 1;
        }
        else
        {
            RegularDeaths += 1;
        }
    }

    /// <summary>Spends souls if the balance allows; false (and no change) otherwise. A negative cost is refused.</summary>
    public bool ConsumeSouls(int souls)
    {
        // A negative cost would mint souls.
        if (souls < 0 || SoulsAvailable < souls)
        {
            return false;
        }

        SoulsAvailable -= souls;
        SoulsUsed += souls;
        return true;
    }

    /// <summary>Records a character as unlocked, once.</summary>
    public void UnlockModifier(CharacterModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        if (!IsModifierUnlocked(modifier))
        {
            ModifiersUnlocked.Add(modifier.uniqueId);
        }
    }

    /// <summary>Whether the character's identifier is among the unlocked ones (exact comparison).</summary>
    public bool IsModifierUnlocked(CharacterModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        foreach (var id in ModifiersUnlocked)
        {
            if (string.Equals(id, modifier.uniqueId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Clears statistics, souls and unlocked characters; the tutorial flag stays. Does not save.</summary>
    public void ResetToDefault(bool fullReset)
    {
        // Both forms clear the same fields of this record (fullReset only tells callers why).
        RunCount = 0;
        RegularRunDistance = 0;
        InvertedRunDistance = 0;
        LongestRunDistance = 0;
        RegularJumps = 0;
        InvertedJumps = 0;
        RegularPlayedTime = 0f;
        InvertedPlayedTime = 0f;
        LongestPlayedTime = 0f;
        RegularDeaths = 0;
        InvertedDeaths = 0;
        ExtraLifesFromVideoAds = 0;
        ExtraLifesFromSouls = 0;
        SoulsAvailable = 0;
        SoulsUsed = 0;
        LightSoulsCollected = 0;
        DarkSoulsCollected = 0;
        ModifiersUnlocked.Clear();
    }

    /// <summary>The record's JSON form: compact, every field in order.</summary>
    public string ToJson() => JsonUtility.ToJson(this);

    /// <summary>Overlays a JSON text; false, changing nothing, when it is not a JSON object.</summary>
    public bool FromJsonOverwrite(string? json) => JsonUtility.FromJsonOverwrite(json, this);

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        // A stored list must not unlock a character twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        ModifiersUnlocked.RemoveAll(id => !seen.Add(id));
    }
}
