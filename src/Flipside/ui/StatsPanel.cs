using Flipside.Progress;

namespace Flipside.UI;

/// <summary>
/// The statistics screen's lines, filled from the player's lifetime record each time the screen opens. Each line is one
/// row of <see cref="Lines"/>; the named fields hold the items that table builds.
/// </summary>
public sealed class StatsPanel : Engine.Component
{
    private const StatsItem.ItemType Count = StatsItem.ItemType.Integer;
    private const StatsItem.ItemType Metres = StatsItem.ItemType.Distance;
    private const StatsItem.ItemType Seconds = StatsItem.ItemType.Time;

    private readonly List<(StatsLine Line, StatsItem Item)> items = new();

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

    /// <summary>The headings of the cards, left to right.</summary>
    public static IReadOnlyList<string> Cards { get; } =
    [
        "SENTENCES/STATS_RUNS_AND_DISTANCES",
        "SENTENCES/STATS_JUMPS_AND_TIME",
        "SENTENCES/STATS_DEATHS_CONTINUES_SOULS",
    ];

    /// <summary>Every line of the screen, card by card and from the top down: the one table the screen is built and filled from.</summary>
    public static IReadOnlyList<StatsLine> Lines { get; } =
    [
        new(0, "SENTENCES/STATS_RUNS", Count, i => i.RunCount, (p, x) => p.runCountText = x),
        new(0, "SENTENCES/STATS_REGULAR_DISTANCE", Metres, i => i.RegularRunDistance, (p, x) => p.regularRunDistanceText = x, GapBefore: true),
        new(0, "SENTENCES/STATS_INVERTED_DISTANCE", Metres, i => i.InvertedRunDistance, (p, x) => p.invertedRunDistanceText = x),
        new(0, "SENTENCES/STATS_TOTAL_DISTANCE", Metres, i => i.TotalRunDistance, (p, x) => p.totalRunDistanceText = x, Total: true),
        new(0, "SENTENCES/STATS_LONGEST_DISTANCE", Metres, i => i.LongestRunDistance, (p, x) => p.longestRunDistanceText = x, Total: true),

        new(1, "SENTENCES/STATS_REGULAR_JUMPS", Count, i => i.RegularJumps, (p, x) => p.regularJumpsText = x),
        new(1, "SENTENCES/STATS_INVERTED_JUMPS", Count, i => i.InvertedJumps, (p, x) => p.invertedJumpsText = x),
        new(1, "SENTENCES/STATS_TOTAL_JUMPS", Count, i => i.TotalJumps, (p, x) => p.totalJumpsText = x, Total: true),
        new(1, "SENTENCES/STATS_REGULAR_TIME", Seconds, i => i.RegularPlayedTime, (p, x) => p.regularPlayedTimeText = x, GapBefore: true),
        new(1, "SENTENCES/STATS_INVERTED_TIME", Seconds, i => i.InvertedPlayedTime, (p, x) => p.invertedPlayedTimeText = x),
        new(1, "SENTENCES/STATS_TOTAL_TIME", Seconds, i => i.TotalPlayedTime, (p, x) => p.totalPlayedTimeText = x, Total: true),
        new(1, "SENTENCES/STATS_LONGEST_TIME", Seconds, i => i.LongestPlayedTime, (p, x) => p.longestPlayedTimeText = x, Total: true),

        new(2, "SENTENCES/STATS_REGULAR_DEATHS", Count, i => i.RegularDeaths, (p, x) => p.regularDeathsText = x),
        new(2, "SENTENCES/STATS_INVERTED_DEATHS", Count, i => i.InvertedDeaths, (p, x) => p.invertedDeathsText = x),
        new(2, "SENTENCES/STATS_TOTAL_DEATHS", Count, i => i.TotalDeaths, (p, x) => p.totalDeathsText = x, Total: true),
        new(2, "SENTENCES/STATS_VIDEO_CONTINUES", Count, i => i.ExtraLifesFromVideoAds, (p, x) => p.extraLifesFromVideoAdsText = x, GapBefore: true),
        new(2, "SENTENCES/STATS_SOUL_CONTINUES", Count, i => i.ExtraLifesFromSouls, (p, x) => p.extraLifesFromSoulsText = x),
        new(2, "SENTENCES/STATS_TOTAL_CONTINUES", Count, i => i.TotalExtraLifes, (p, x) => p.totalExtraLifesText = x, Total: true),
        new(2, "SENTENCES/STATS_SOULS_USED", Count, i => i.SoulsUsed, (p, x) => p.usedSoulsText = x, GapBefore: true),
        new(2, "SENTENCES/STATS_LIGHT_SOULS", Count, i => i.LightSoulsCollected, (p, x) => p.lightSoulsCollectedText = x),
        new(2, "SENTENCES/STATS_DARK_SOULS", Count, i => i.DarkSoulsCollected, (p, x) => p.darkSoulsCollectedText = x),
        new(2, "SENTENCES/STATS_TOTAL_SOULS", Count, i => i.TotalSoulsCollected, (p, x) => p.totalSoulsCollectedText = x, Total: true),
        new(2, "SENTENCES/STATS_SOULS_AVAILABLE", Count, i => i.SoulsAvailable, (p, x) => p.soulsAvailableText = x, Total: true),
    ];

    /// <summary>Gives a line of <see cref="Lines"/> its item on the screen, which is then filled at every refresh.</summary>
    public void Add(StatsLine line, StatsItem item)
    {
        ArgumentNullException.ThrowIfNull(line);
        ArgumentNullException.ThrowIfNull(item);
        line.Bind(this, item);
        items.Add((line, item));
    }

    /// <summary>Writes every figure of the lifetime record into its line; nothing to do before the record exists.</summary>
    public void RefreshStats()
    {
        if (GameInfo.GameInstance is not { } info)
        {
            return;
        }

        foreach (var (line, item) in items)
        {
            item.value = line.Source(info);
        }
    }
}
