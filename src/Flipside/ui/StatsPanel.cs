using Flipside.Progress;

namespace Flipside.UI;

/// <summary>The statistics screen's lines, filled from the player's lifetime record each time the screen opens.</summary>
public sealed class StatsPanel : Engine.Component
{
    /// <summary>Runs.</summary>
    public StatsItem runCountText = null!;

    /// <summary>Metres on the regular side.</summary>
    public StatsItem regularRunDistanceText = null!;

    /// <summary>Metres on the inverted side.</summary>
    public StatsItem invertedRunDistanceText = null!;

    /// <summary>Metres on both sides.</summary>
    public StatsItem totalRunDistanceText = null!;

    /// <summary>The longest run in metres.</summary>
    public StatsItem longestRunDistanceText = null!;

    /// <summary>Jumps from the regular side.</summary>
    public StatsItem regularJumpsText = null!;

    /// <summary>Jumps from the inverted side.</summary>
    public StatsItem invertedJumpsText = null!;

    /// <summary>All jumps.</summary>
    public StatsItem totalJumpsText = null!;

    /// <summary>Seconds on the regular side.</summary>
    public StatsItem regularPlayedTimeText = null!;

    /// <summary>Seconds on the inverted side.</summary>
    public StatsItem invertedPlayedTimeText = null!;

    /// <summary>Seconds played.</summary>
    public StatsItem totalPlayedTimeText = null!;

    /// <summary>The longest run in seconds.</summary>
    public StatsItem longestPlayedTimeText = null!;

    /// <summary>Deaths on the regular side.</summary>
    public StatsItem regularDeathsText = null!;

    /// <summary>Deaths on the inverted side.</summary>
    public StatsItem invertedDeathsText = null!;

    /// <summary>All deaths.</summary>
    public StatsItem totalDeathsText = null!;

    /// <summary>Continues from a watched video.</summary>
    public StatsItem extraLifesFromVideoAdsText = null!;

    /// <summary>Continues paid with souls.</summary>
    public StatsItem extraLifesFromSoulsText = null!;

    /// <summary>All continues.</summary>
    public StatsItem totalExtraLifesText = null!;

    /// <summary>Souls spent.</summary>
    public StatsItem usedSoulsText = null!;

    /// <summary>Light souls collected.</summary>
    public StatsItem lightSoulsCollectedText = null!;

    /// <summary>Dark souls collected.</summary>
    public StatsItem darkSoulsCollectedText = null!;

    /// <summary>All souls collected.</summary>
    public StatsItem totalSoulsCollectedText = null!;

    /// <summary>The soul balance.</summary>
    public StatsItem soulsAvailableText = null!;

    /// <summary>Writes every figure of the lifetime record into its line; nothing to do before the record exists.</summary>
    public void RefreshStats()
    {
        if (GameInfo.GameInstance is not { } info)
        {
            return;
        }

        runCountText.value = info.RunCount;
        regularRunDistanceText.value = info.RegularRunDistance;
        invertedRunDistanceText.value = info.InvertedRunDistance;
        totalRunDistanceText.value = info.TotalRunDistance;
        longestRunDistanceText.value = info.LongestRunDistance;
        regularJumpsText.value = info.RegularJumps;
        invertedJumpsText.value = info.InvertedJumps;
        totalJumpsText.value = info.TotalJumps;
        regularPlayedTimeText.value = info.RegularPlayedTime;
        invertedPlayedTimeText.value = info.InvertedPlayedTime;
        totalPlayedTimeText.value = info.TotalPlayedTime;
        longestPlayedTimeText.value = info.LongestPlayedTime;
        regularDeathsText.value = info.RegularDeaths;
        invertedDeathsText.value = info.InvertedDeaths;
        totalDeathsText.value = info.TotalDeaths;
        extraLifesFromVideoAdsText.value = info.ExtraLifesFromVideoAds;
        extraLifesFromSoulsText.value = info.ExtraLifesFromSouls;
        totalExtraLifesText.value = info.TotalExtraLifes;
        usedSoulsText.value = info.SoulsUsed;
        lightSoulsCollectedText.value = info.LightSoulsCollected;
        darkSoulsCollectedText.value = info.DarkSoulsCollected;
        totalSoulsCollectedText.value = info.TotalSoulsCollected;
        soulsAvailableText.value = info.SoulsAvailable;
    }
}
