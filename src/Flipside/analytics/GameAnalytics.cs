using Flipside.Composition;
using Flipside.Player;
using Flipside.Run;

namespace Flipside.Analytics;

/// <summary>
/// Turns the game's moments into analytics events. The event names, parameter names and text values are the game's
/// vocabulary in the analytics data and must not change. Each call logs one event at once; nothing is queued.
/// </summary>
public static class GameAnalytics
{
    /// <summary>Text sent for a killing block, palette or character that a run does not have.</summary>
    public const string Unknown = "Unknown";

    /// <summary>Where the events go; none drops them (tests and tools that want no file).</summary>
    public static IAnalyticsService? Service
    {
        get => GameContext.Current.Analytics;
        set => GameContext.Current.Analytics = value;
    }

    /// <summary>A run started; restarted when it follows the previous run without the menu.</summary>
    public static void GameStarted(bool restarted) =>
        Log("game_started", [AnalyticsParameter.Of("restarted", YesNo(restarted))]);

    /// <summary>A continue began.</summary>
    public static void GameContinued(bool fromVideoAd) =>
        Log("game_continued", [AnalyticsParameter.Of("source", fromVideoAd ? "Rewarded Video" : "Souls")]);

    /// <summary>A run of at least one metre ended at game over.</summary>
    public static void GameEnded(RunInfo runInfo) =>
        Log(
            "game_ended",
            [
                AnalyticsParameter.Of("souls", (long)runInfo.Souls),
                AnalyticsParameter.Of("jumps", (long)runInfo.Jumps),
                AnalyticsParameter.Of("rounded_run_distance", (long)runInfo.RoundedRunDistance),
                AnalyticsParameter.Of("played_time", (double)runInfo.PlayedTime),
                AnalyticsParameter.Of("extra_life", runInfo.ExtraLife.ToString()),
                AnalyticsParameter.Of("is_inverted_death", YesNo(runInfo.IsInvertedDeath)),
                AnalyticsParameter.Of("killing_block", OrUnknown(runInfo.KillingBlock is { } block ? block.Name : null)),
                AnalyticsParameter.Of("color_pallete", OrUnknown(runInfo.ColorPalette?.name)),
                AnalyticsParameter.Of("modifier", OrUnknown(runInfo.CharacterModifier?.uniqueId)),
            ]);

    /// <summary>A button was pressed.</summary>
    public static void ButtonClicked(string button) =>
        Log("button_clicked", [AnalyticsParameter.Of("button", button)]);

    /// <summary>A cloud saved-game step failed.</summary>
    public static void SavedGamesError(string error, string message) =>
        Log(string.Concat("saved_games_", error, "_error"), [AnalyticsParameter.Of("reason", message)]);

    /// <summary>A cloud saved-game conflict was resolved; a distance below 0 means it was not read and is left out.</summary>
    public static void SavedGamesConflictResolution(
        string chosenMetadata, string reason, int originalSize, int unmergedSize, int originalDistance, int unmergedDistance)
    {
        Span<AnalyticsParameter> parameters =
        [
            AnalyticsParameter.Of("chosen_metadata", chosenMetadata),
            AnalyticsParameter.Of("reason", reason),
            AnalyticsParameter.Of("original_size", (long)originalSize),
            AnalyticsParameter.Of("unmerged_size", (long)unmergedSize),
            default,
            default,
        ];
        var count = 4;
        if (originalDistance >= 0)
        {
            parameters[count++] = AnalyticsParameter.Of("original_distance", (long)originalDistance);
        }

        if (unmergedDistance >= 0)
        {
            parameters[count++] = AnalyticsParameter.Of("unmerged_distance", (long)unmergedDistance);
        }

        Log("saved_games_conflict_resolution", parameters[..count]);
    }

    private static string YesNo(bool value) => value ? "Yes" : "No";

    // An empty name tells an analyst no more than a missing one, so both read "Unknown".
    private static string OrUnknown(string? value) => string.IsNullOrEmpty(value) ? Unknown : value;

    private static void Log(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Service?.LogEvent(name, parameters);
}
