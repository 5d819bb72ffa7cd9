namespace Flipside.Services;

/// <summary>
/// The game's achievements as its listing on the game-services platform holds them: identifier, name, description and
/// kind (unlock, or incremental with its total steps; the percent ones have exactly 100), with the mark the tracker
/// measures each against and the character it asks for.
/// </summary>
public static class AchievementCatalog
{
    /// <summary>Videos watched for <see cref="GameServiceIds.achievement_the_watcher_3"/>.</summary>
    public const int WatcherTotal = 3;

    /// <summary>Characters unlocked for <see cref="GameServiceIds.achievement_nothing_to_wear_today"/>: every one that costs souls.</summary>
    public const int WardrobeTotal = 5;

    /// <summary>The character that draws souls in, by unique identifier.</summary>
    public const string MagnetId = "magnet";

    /// <summary>The fastest character, by unique identifier.</summary>
    public const string UltraSpeedId = "ultra_speed";

    /// <summary>The term of the longest-run leaderboard's name on the platform's screens.</summary>
    public const string LeaderboardName = "PLATFORM/LEADERBOARD_LONGEST_RUN";

    /// <summary>Every achievement of the listing, in the order its screen shows them.</summary>
    public static IReadOnlyList<AchievementDefinition> All { get; } =
    [
        new(GameServiceIds.achievement_mile_run, "ACHIEVEMENTS/MILE_RUN", "ACHIEVEMENTS/MILE_RUN_DESCRIPTION", Goal: 1609),
        new(GameServiceIds.achievement_catch_me_if_you_can, "ACHIEVEMENTS/CATCH_ME_IF_YOU_CAN", "ACHIEVEMENTS/CATCH_ME_IF_YOU_CAN_DESCRIPTION", Goal: 3000),
        new(GameServiceIds.achievement_dont_stop_me_now, "ACHIEVEMENTS/DONT_STOP_ME_NOW", "ACHIEVEMENTS/DONT_STOP_ME_NOW_DESCRIPTION", Goal: 1200),
        new(GameServiceIds.achievement_unstoppable, "ACHIEVEMENTS/UNSTOPPABLE", "ACHIEVEMENTS/UNSTOPPABLE_DESCRIPTION", Goal: 120, Character: UltraSpeedId),
        new(GameServiceIds.achievement_novice_runner, "ACHIEVEMENTS/NOVICE_RUNNER", "ACHIEVEMENTS/NOVICE_RUNNER_DESCRIPTION", 100, Goal: 2000),
        new(GameServiceIds.achievement_experienced_soul, "ACHIEVEMENTS/EXPERIENCED_SOUL", "ACHIEVEMENTS/EXPERIENCED_SOUL_DESCRIPTION", 100, Goal: 50000),
        new(GameServiceIds.achievement_marathonist_soul, "ACHIEVEMENTS/MARATHONIST_SOUL", "ACHIEVEMENTS/MARATHONIST_SOUL_DESCRIPTION", 100, Goal: 100000),
        new(GameServiceIds.achievement_run_soul_run, "ACHIEVEMENTS/RUN_SOUL_RUN", "ACHIEVEMENTS/RUN_SOUL_RUN_DESCRIPTION", 100, Goal: 500000),
        new(GameServiceIds.achievement_inverted_runner, "ACHIEVEMENTS/INVERTED_RUNNER", "ACHIEVEMENTS/INVERTED_RUNNER_DESCRIPTION", 100, Goal: 20000),
        new(GameServiceIds.achievement_inverted_jumper, "ACHIEVEMENTS/INVERTED_JUMPER", "ACHIEVEMENTS/INVERTED_JUMPER_DESCRIPTION", 100, Goal: 1500),
        new(GameServiceIds.achievement_i_like_these_shiny_things, "ACHIEVEMENTS/I_LIKE_THESE_SHINY_THINGS", "ACHIEVEMENTS/I_LIKE_THESE_SHINY_THINGS_DESCRIPTION", 100, Goal: 500),
        new(GameServiceIds.achievement_its_over_nine_thousand, "ACHIEVEMENTS/ITS_OVER_NINE_THOUSAND", "ACHIEVEMENTS/ITS_OVER_NINE_THOUSAND_DESCRIPTION", 100, Goal: 9000),
        new(GameServiceIds.achievement_soul_collector, "ACHIEVEMENTS/SOUL_COLLECTOR", "ACHIEVEMENTS/SOUL_COLLECTOR_DESCRIPTION", 100, Goal: 30000),
        new(GameServiceIds.achievement_gotta_catch_em_all, "ACHIEVEMENTS/GOTTA_CATCH_EM_ALL", "ACHIEVEMENTS/GOTTA_CATCH_EM_ALL_DESCRIPTION", 100, Goal: 100000),
        new(GameServiceIds.achievement_inverter_collector, "ACHIEVEMENTS/INVERTER_COLLECTOR", "ACHIEVEMENTS/INVERTER_COLLECTOR_DESCRIPTION", 100, Goal: 10000),
        new(GameServiceIds.achievement_come_to_me, "ACHIEVEMENTS/COME_TO_ME", "ACHIEVEMENTS/COME_TO_ME_DESCRIPTION", Goal: 600, Character: MagnetId),
        new(GameServiceIds.achievement_the_watcher_3, "ACHIEVEMENTS/THE_WATCHER", "ACHIEVEMENTS/THE_WATCHER_DESCRIPTION", WatcherTotal),
        new(GameServiceIds.achievement_lets_try_something_new, "ACHIEVEMENTS/LETS_TRY_SOMETHING_NEW", "ACHIEVEMENTS/LETS_TRY_SOMETHING_NEW_DESCRIPTION"),
        new(GameServiceIds.achievement_nothing_to_wear_today, "ACHIEVEMENTS/NOTHING_TO_WEAR_TODAY", "ACHIEVEMENTS/NOTHING_TO_WEAR_TODAY_DESCRIPTION", WardrobeTotal),
        new(GameServiceIds.achievement_persistent_soul, "ACHIEVEMENTS/PERSISTENT_SOUL", "ACHIEVEMENTS/PERSISTENT_SOUL_DESCRIPTION", Hidden: true),
    ];

    private static readonly Dictionary<string, AchievementDefinition> ById = All.ToDictionary(a => a.Id, StringComparer.Ordinal);

    /// <summary>The achievement of an identifier; throws for one the listing does not hold.</summary>
    public static AchievementDefinition Get(string id) =>
        ById.TryGetValue(id, out var a) ? a : throw new KeyNotFoundException($"No achievement '{id}' in the catalogue.");

    /// <summary>The mark an achievement is measured against.</summary>
    public static int GoalOf(string id) => Get(id).Goal;
}
