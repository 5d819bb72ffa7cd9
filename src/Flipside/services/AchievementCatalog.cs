namespace Flipside.Services;

/// <summary>
/// The game's achievements as its listing on the game-services platform holds them: identifier, name, description and
/// kind (unlock, or incremental with its total steps; the percent ones have exactly 100).
/// </summary>
public static class AchievementCatalog
{
    /// <summary>Videos watched for <see cref="GameServiceIds.achievement_the_watcher_3"/>.</summary>
    public const int WatcherTotal = 3;

    /// <summary>Characters unlocked for <see cref="GameServiceIds.achievement_nothing_to_wear_today"/>: every one that costs souls.</summary>
    public const int WardrobeTotal = 5;

    /// <summary>The term of the longest-run leaderboard's name on the platform's screens.</summary>
    public const string LeaderboardName = "PLATFORM/LEADERBOARD_LONGEST_RUN";

    /// <summary>Every achievement of the listing, in the order its screen shows them.</summary>
    public static IReadOnlyList<AchievementDefinition> All { get; } =
    [
        new(GameServiceIds.achievement_mile_run, "ACHIEVEMENTS/MILE_RUN", "ACHIEVEMENTS/MILE_RUN_DESCRIPTION"),
        new(GameServiceIds.achievement_catch_me_if_you_can, "ACHIEVEMENTS/CATCH_ME_IF_YOU_CAN", "ACHIEVEMENTS/CATCH_ME_IF_YOU_CAN_DESCRIPTION"),
        new(GameServiceIds.achievement_dont_stop_me_now, "ACHIEVEMENTS/DONT_STOP_ME_NOW", "ACHIEVEMENTS/DONT_STOP_ME_NOW_DESCRIPTION"),
        new(GameServiceIds.achievement_unstoppable, "ACHIEVEMENTS/UNSTOPPABLE", "ACHIEVEMENTS/UNSTOPPABLE_DESCRIPTION"),
        new(GameServiceIds.achievement_novice_runner, "ACHIEVEMENTS/NOVICE_RUNNER", "ACHIEVEMENTS/NOVICE_RUNNER_DESCRIPTION", 100),
        new(GameServiceIds.achievement_experienced_soul, "ACHIEVEMENTS/EXPERIENCED_SOUL", "ACHIEVEMENTS/EXPERIENCED_SOUL_DESCRIPTION", 100),
        new(GameServiceIds.achievement_marathonist_soul, "ACHIEVEMENTS/MARATHONIST_SOUL", "ACHIEVEMENTS/MARATHONIST_SOUL_DESCRIPTION", 100),
        new(GameServiceIds.achievement_run_soul_run, "ACHIEVEMENTS/RUN_SOUL_RUN", "ACHIEVEMENTS/RUN_SOUL_RUN_DESCRIPTION", 100),
        new(GameServiceIds.achievement_inverted_runner, "ACHIEVEMENTS/INVERTED_RUNNER", "ACHIEVEMENTS/INVERTED_RUNNER_DESCRIPTION", 100),
        new(GameServiceIds.achievement_inverted_jumper, "ACHIEVEMENTS/INVERTED_JUMPER", "ACHIEVEMENTS/INVERTED_JUMPER_DESCRIPTION", 100),
        new(GameServiceIds.achievement_i_like_these_shiny_things, "ACHIEVEMENTS/I_LIKE_THESE_SHINY_THINGS", "ACHIEVEMENTS/I_LIKE_THESE_SHINY_THINGS_DESCRIPTION", 100),
        new(GameServiceIds.achievement_its_over_nine_thousand, "ACHIEVEMENTS/ITS_OVER_NINE_THOUSAND", "ACHIEVEMENTS/ITS_OVER_NINE_THOUSAND_DESCRIPTION", 100),
        new(GameServiceIds.achievement_soul_collector, "ACHIEVEMENTS/SOUL_COLLECTOR", "ACHIEVEMENTS/SOUL_COLLECTOR_DESCRIPTION", 100),
        new(GameServiceIds.achievement_gotta_catch_em_all, "ACHIEVEMENTS/GOTTA_CATCH_EM_ALL", "ACHIEVEMENTS/GOTTA_CATCH_EM_ALL_DESCRIPTION", 100),
        new(GameServiceIds.achievement_inverter_collector, "ACHIEVEMENTS/INVERTER_COLLECTOR", "ACHIEVEMENTS/INVERTER_COLLECTOR_DESCRIPTION", 100),
        new(GameServiceIds.achievement_come_to_me, "ACHIEVEMENTS/COME_TO_ME", "ACHIEVEMENTS/COME_TO_ME_DESCRIPTION"),
        new(GameServiceIds.achievement_the_watcher_3, "ACHIEVEMENTS/THE_WATCHER", "ACHIEVEMENTS/THE_WATCHER_DESCRIPTION", WatcherTotal),
        new(GameServiceIds.achievement_lets_try_something_new, "ACHIEVEMENTS/LETS_TRY_SOMETHING_NEW", "ACHIEVEMENTS/LETS_TRY_SOMETHING_NEW_DESCRIPTION"),
        new(GameServiceIds.achievement_nothing_to_wear_today, "ACHIEVEMENTS/NOTHING_TO_WEAR_TODAY", "ACHIEVEMENTS/NOTHING_TO_WEAR_TODAY_DESCRIPTION", WardrobeTotal),
        new(GameServiceIds.achievement_persistent_soul, "ACHIEVEMENTS/PERSISTENT_SOUL", "ACHIEVEMENTS/PERSISTENT_SOUL_DESCRIPTION", Hidden: true),
    ];
}
