namespace Flipside;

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

    /// <summary>The longest-run leaderboard's name on the platform's screens.</summary>
    public const string LeaderboardName = "Longest run";

    /// <summary>Every achievement of the listing, in the order its screen shows them.</summary>
    public static IReadOnlyList<AchievementDefinition> All { get; } =
    [
        new(GameServiceIds.achievement_mile_run, "Mile Run", "Run 1609 m in one run."),
        new(GameServiceIds.achievement_catch_me_if_you_can, "Catch Me If You Can", "Run 3000 m in one run."),
        new(GameServiceIds.achievement_dont_stop_me_now, "Don't Stop Me Now", "Run 1200 m of bonus distance in one run."),
        new(GameServiceIds.achievement_unstoppable, "Unstoppable", "Last two minutes in one run with the speed runner."),
        new(GameServiceIds.achievement_novice_runner, "Novice Runner", "Run 2000 m in all.", 100),
        new(GameServiceIds.achievement_experienced_soul, "Experienced Soul", "Run 50000 m in all.", 100),
        new(GameServiceIds.achievement_marathonist_soul, "Marathonist Soul", "Run 100000 m in all.", 100),
        new(GameServiceIds.achievement_run_soul_run, "Run, Soul, Run", "Run 500000 m in all.", 100),
        new(GameServiceIds.achievement_inverted_runner, "Inverted Runner", "Run 20000 m upside down in all.", 100),
        new(GameServiceIds.achievement_inverted_jumper, "Inverted Jumper", "Jump 1500 times upside down.", 100),
        new(GameServiceIds.achievement_i_like_these_shiny_things, "I Like These Shiny Things", "Collect 500 souls.", 100),
        new(GameServiceIds.achievement_its_over_nine_thousand, "It's Over Nine Thousand", "Collect 9000 souls.", 100),
        new(GameServiceIds.achievement_soul_collector, "Soul Collector", "Collect 30000 souls.", 100),
        new(GameServiceIds.achievement_gotta_catch_em_all, "Gotta Catch 'Em All", "Collect 100000 souls.", 100),
        new(GameServiceIds.achievement_inverter_collector, "Inverter Collector", "Collect 10000 souls on either side.", 100),
        new(GameServiceIds.achievement_come_to_me, "Come To Me", "Collect 600 souls in one run with the magnet."),
        new(GameServiceIds.achievement_the_watcher_3, "The Watcher", "Continue three runs by watching a video.", WatcherTotal),
        new(GameServiceIds.achievement_lets_try_something_new, "Let's Try Something New", "Unlock a character."),
        new(GameServiceIds.achievement_nothing_to_wear_today, "Nothing To Wear Today", "Unlock every character.", WardrobeTotal),
        new(GameServiceIds.achievement_persistent_soul, "Persistent Soul", "A soul that never gives up.", Hidden: true),
    ];
}
