namespace Flipside.Services;

/// <summary>
/// The game's identifiers on the game-services platform. The values are the listing's configuration; this platform's
/// listing uses the names themselves.
/// </summary>
public static class GameServiceIds
{
    /// <summary>A run of a mile (1609 m).</summary>
    public const string achievement_mile_run = "achievement_mile_run";

    /// <summary>A run of 3000 m.</summary>
    public const string achievement_catch_me_if_you_can = "achievement_catch_me_if_you_can";

    /// <summary>1200 m of bonus distance in one run.</summary>
    public const string achievement_dont_stop_me_now = "achievement_dont_stop_me_now";

    /// <summary>Two minutes of one run with the "ultra_speed" character.</summary>
    public const string achievement_unstoppable = "achievement_unstoppable";

    /// <summary>2000 m run in all.</summary>
    public const string achievement_novice_runner = "achievement_novice_runner";

    /// <summary>50000 m run in all.</summary>
    public const string achievement_experienced_soul = "achievement_experienced_soul";

    /// <summary>100000 m run in all.</summary>
    public const string achievement_marathonist_soul = "achievement_marathonist_soul";

    /// <summary>500000 m run in all.</summary>
    public const string achievement_run_soul_run = "achievement_run_soul_run";

    /// <summary>20000 m run on the inverted side in all.</summary>
    public const string achievement_inverted_runner = "achievement_inverted_runner";

    /// <summary>500 souls collected in all.</summary>
    public const string achievement_i_like_these_shiny_things = "achievement_i_like_these_shiny_things";

    /// <summary>9000 souls collected in all.</summary>
    public const string achievement_its_over_nine_thousand = "achievement_its_over_nine_thousand";

    /// <summary>30000 souls collected in all.</summary>
    public const string achievement_soul_collector = "achievement_soul_collector";

    /// <summary>100000 souls collected in all.</summary>
    public const string achievement_gotta_catch_em_all = "achievement_gotta_catch_em_all";

    /// <summary>10000 souls collected in all, on either side.</summary>
    public const string achievement_inverter_collector = "achievement_inverter_collector";

    /// <summary>600 souls in one run with the "magnet" character.</summary>
    public const string achievement_come_to_me = "achievement_come_to_me";

    /// <summary>1500 jumps on the inverted side in all.</summary>
    public const string achievement_inverted_jumper = "achievement_inverted_jumper";

    /// <summary>Continues paid with a rewarded video.</summary>
    public const string achievement_the_watcher_3 = "achievement_the_watcher_3";

    /// <summary>A character unlocked.</summary>
    public const string achievement_lets_try_something_new = "achievement_lets_try_something_new";

    /// <summary>Every character that costs souls unlocked.</summary>
    public const string achievement_nothing_to_wear_today = "achievement_nothing_to_wear_today";

    /// <summary>Declared in the listing; no rule of this build reports it.</summary>
    public const string achievement_persistent_soul = "achievement_persistent_soul";

    /// <summary>The longest-run leaderboard.</summary>
    public const string leaderboard_longest_run = "leaderboard_longest_run";
}
