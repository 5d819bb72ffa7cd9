namespace Flipside;

/// <summary>The player's lifetime progress.</summary>
public sealed class GameInfo
{
    /// <summary>The one live record.</summary>
    public static GameInfo? GameInstance { get; set; }

    /// <summary>Souls that can be spent.</summary>
    public int SoulsAvailable;

    /// <summary>Souls spent so far.</summary>
    public int SoulsUsed;

    /// <summary>The tutorial has been played.</summary>
    public bool HasCompletedTutorial;

    /// <summary>Runs folded in.</summary>
    public int RunCount;

    /// <summary>Identifiers of the unlocked characters.</summary>
    public List<string> ModifiersUnlocked = new();

    /// <summary>Folds one finished run into the record.</summary>
    public void ApplyRun(RunInfo run)
    {
        RunCount++;
        SoulsAvailable += run.SoulsWithMultiplier;
    }

    /// <summary>Spends souls if the balance allows.</summary>
    public bool ConsumeSouls(int souls)
    {
        if (SoulsAvailable < souls)
        {
            return false;
        }

        SoulsAvailable -= souls;
        SoulsUsed += souls;
        return true;
    }

    /// <summary>Marks a character unlocked.</summary>
    public void UnlockModifier(CharacterModifier modifier)
    {
        if (!ModifiersUnlocked.Contains(modifier.uniqueId))
        {
            ModifiersUnlocked.Add(modifier.uniqueId);
        }
    }
}
