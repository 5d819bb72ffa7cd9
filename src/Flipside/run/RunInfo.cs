using Flipside.Look;
using Flipside.Player;
using Flipside.Souls;
using Flipside.Track;

namespace Flipside.Run;

/// <summary>
/// The statistics of one run. A value record: the run controller owns the live copy and hands out copies.
/// Whole metres are what is shown, stored and posted, so each side is floored on its own before the sides are added.
/// </summary>
public struct RunInfo
{
    /// <summary>Light souls picked up in this run.</summary>
    public int LightSouls;

    /// <summary>Dark souls picked up in this run.</summary>
    public int DarkSouls;

    /// <summary>The character's soul multiplier, copied when a life ends or the run is abandoned; 0 until then.</summary>
    public float SoulMultiplier;

    /// <summary>Jumps started on the regular side.</summary>
    public int RegularJumps;

    /// <summary>Jumps started on the inverted side.</summary>
    public int InvertedJumps;

    /// <summary>Metres run on the regular side.</summary>
    public float RegularRunDistance;

    /// <summary>Metres run on the inverted side.</summary>
    public float InvertedRunDistance;

    /// <summary><see cref="RegularRunDistance"/> as it stood when the first life ended.</summary>
    public float PartialRegularRunDistance;

    /// <summary><see cref="InvertedRunDistance"/> as it stood when the first life ended.</summary>
    public float PartialInvertedRunDistance;

    /// <summary>Seconds run on the regular side.</summary>
    public float RegularPlayedTime;

    /// <summary>Seconds run on the inverted side.</summary>
    public float InvertedPlayedTime;

    /// <summary>How the run was continued after its first death.</summary>
    public ExtraLifeType ExtraLife;

    /// <summary>The palette shown when the latest life ended or the run was abandoned.</summary>
    public ColorPalette? ColorPalette;

    /// <summary>The runner's character, copied at the same moment.</summary>
    public CharacterModifier? CharacterModifier;

    /// <summary>The run was abandoned from the pause menu.</summary>
    public bool WasCanceledByPlayer;

    /// <summary>The runner was on the inverted side when its latest life ended.</summary>
    public bool IsInvertedDeath;

    /// <summary>The block whose obstacle killed the runner; empty for a run abandoned before any death.</summary>
    public Block? KillingBlock;

    /// <summary>Light plus dark souls.</summary>
    public readonly int Souls => LightSouls + DarkSouls;

    /// <summary>The souls times the multiplier, floored once after the product.</summary>
    public readonly int SoulsWithMultiplier => Floor(SoulMultiplier * (LightSouls + DarkSouls));

    /// <summary>Jumps on both sides.</summary>
    public readonly int Jumps => RegularJumps + InvertedJumps;

    /// <summary>Whole metres on the regular side.</summary>
    public readonly int RoundedRegularRunDistance => Floor(RegularRunDistance);

    /// <summary>Whole metres on the inverted side.</summary>
    public readonly int RoundedInvertedRunDistance => Floor(InvertedRunDistance);

    /// <summary>The run's distance everywhere in the game: the sum of the two floored sides.</summary>
    public readonly int RoundedRunDistance => RoundedRegularRunDistance + RoundedInvertedRunDistance;

    /// <summary>Whole metres on the regular side at the first death.</summary>
    public readonly int RoundedPartialRegularRunDistance => Floor(PartialRegularRunDistance);

    /// <summary>Whole metres on the inverted side at the first death.</summary>
    public readonly int RoundedPartialInvertedRunDistance => Floor(PartialInvertedRunDistance);

    /// <summary>The distance at the first death, each side floored.</summary>
    public readonly int RoundedPartialRunDistance => RoundedPartialRegularRunDistance + RoundedPartialInvertedRunDistance;

    /// <summary>The distance gained after a continue.</summary>
    public readonly int RoundedBonusRunDistance =>
        RoundedRegularRunDistance + RoundedInvertedRunDistance - RoundedPartialRegularRunDistance - RoundedPartialInvertedRunDistance;

    /// <summary>Seconds run on both sides.</summary>
    public readonly float PlayedTime => RegularPlayedTime + InvertedPlayedTime;

    /// <summary>Resets every field to its cleared value.</summary>
    public void Clear() => this = default;

    /// <summary>Adds metres and seconds run to the side the runner is on.</summary>
    public void AddRunning(bool inverted, float metres, float seconds)
    {
        if (inverted)
        {
            InvertedRunDistance += metres;
            InvertedPlayedTime += seconds;
        }
        else
        {
            RegularRunDistance += metres;
            RegularPlayedTime += seconds;
        }
    }

    /// <summary>Counts one jump on its take-off side.</summary>
    public void CountJump(bool inverted)
    {
        if (inverted)
        {
            InvertedJumps++;
        }
        else
        {
            RegularJumps++;
        }
    }

    /// <summary>Counts one soul of its kind.</summary>
    public void CountSoul(Coin.CoinType type)
    {
        if (type == Coin.CoinType.Light)
        {
            LightSouls++;
        }
        else
        {
            DarkSouls++;
        }
    }

    /// <summary>
    /// Notes how a life ended: the character and its soul multiplier, the side, the palette on show; the first life's end
    /// (while the run still holds its extra life) also keeps the distances as the partial ones.
    /// </summary>
    public void RecordLifeEnd(CharacterModifier? modifier, bool inverted, ColorPalette? palette, bool firstLife)
    {
        SoulMultiplier = modifier?.coinMultiplier ?? 1f;
        IsInvertedDeath = inverted;
        ColorPalette = palette;
        CharacterModifier = modifier;
        if (firstLife)
        {
            PartialRegularRunDistance = RegularRunDistance;
            PartialInvertedRunDistance = InvertedRunDistance;
        }
    }

    private static int Floor(float value) => (int)MathF.Floor(value);

    /// <summary>How a run was continued after its first death. The names are sent to analytics as they are spelled.</summary>
    public enum ExtraLifeType
    {
        /// <summary>The run was not continued.</summary>
        None = 0,

        /// <summary>Continued after a rewarded video.</summary>
        VideoAd = 1,

        /// <summary>Continued by paying souls.</summary>
        Souls = 2,
    }
}
