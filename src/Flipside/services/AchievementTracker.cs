using System.Diagnostics.CodeAnalysis;
using Flipside.Engine;
using Flipside.Player;
using Flipside.Progress;
using Flipside.Run;

namespace Flipside.Services;

/// <summary>
/// Turns what happens in the game into achievement progress on the game-services platform, while the player is signed
/// in. During a run the percent achievements are reported only when they complete (a check per frame, in a fixed
/// cycle); at game over their partial progress is reported too. The game keeps no progress of its own: every report
/// raises the platform's step count to what the records justify, so progress made while signed out catches up at the
/// next report, and nothing is ever lowered.
/// </summary>
public sealed class AchievementTracker : Component
{
    // The percent achievements of the lifetime distance and of the souls collected, each towards its goal in the catalogue.
    private static readonly string[] DistanceAchievements =
    [
        GameServiceIds.achievement_novice_runner,
        GameServiceIds.achievement_experienced_soul,
        GameServiceIds.achievement_marathonist_soul,
        GameServiceIds.achievement_run_soul_run,
    ];

    private static readonly string[] SoulAchievements =
    [
        GameServiceIds.achievement_i_like_these_shiny_things,
        GameServiceIds.achievement_its_over_nine_thousand,
        GameServiceIds.achievement_soul_collector,
        GameServiceIds.achievement_gotta_catch_em_all,
        GameServiceIds.achievement_inverter_collector,
    ];

    private readonly Action soulCollectedHandler;
    private readonly Action<bool> gameOverHandler;
    private readonly Action<bool> gameContinuedHandler;
    private readonly Action gameStartedHandler;
    private readonly Action<CharacterModifier> modifierUnlockedHandler;
    private readonly Action jumpedHandler;
    private FrameTask? trackingTask;

    /// <summary>The run controller, found at creation.</summary>
    public GameController? gameController;

    /// <summary>The runner, found at creation.</summary>
    public RunnerController2D? player;

    /// <summary>Makes the tracker with its handlers.</summary>
    public AchievementTracker()
    {
        soulCollectedHandler = () => TrackSoulAchievements(false);
        gameOverHandler = _ => OnGameOver();
        gameContinuedHandler = OnGameContinued;
        gameStartedHandler = OnGameStarted;
        modifierUnlockedHandler = _ => OnModifierUnlocked();
        jumpedHandler = () => TrackJumpAchievements(false);
    }

    /// <summary>Whether the run-distance tracking task is running.</summary>
    public bool IsTracking => trackingTask is { IsRunning: true };

    /// <summary>Whether the player is signed in to the game-services platform.</summary>
    public static bool IsAuthenticated() => GameServices.IsConnected;

    /// <summary>Unlocks an achievement unless it is already unlocked.</summary>
    public static void UnlockAchievement(string achievementID)
    {
        if (!IsAuthenticated())
        {
            return;
        }

        if (TryFindOpen(achievementID, out _))
        {
            GameServices.UnlockAchievement(achievementID);
        }
    }

    /// <summary>Adds one step to an incremental achievement, unlocking it at its last step.</summary>
    public static void IncrementAchievement(string achievementID)
    {
        if (!IsAuthenticated())
        {
            return;
        }

        if (!TryFindOpen(achievementID, out var state))
        {
            return;
        }

        GameServices.IncrementAchievement(achievementID, 1);
        if (state.CurrentSteps + 1 >= state.TotalSteps)
        {
            UnlockAchievement(achievementID);
        }
    }

    /// <summary>Raises an incremental achievement to a count (clamped to its total), only at the total unless partial progress is asked for.</summary>
    public static void TrackIncrementalAchievement(string achievementID, int current, bool reportPartial)
    {
        if (!IsAuthenticated() || current == 0)
        {
            return;
        }

        if (!TryFindOpen(achievementID, out var state))
        {
            return;
        }

        var target = Math.Clamp(current, 0, state.TotalSteps);
        if (target - state.CurrentSteps > 0 && (reportPartial || target == state.TotalSteps))
        {
            GameServices.IncrementAchievement(achievementID, target - state.CurrentSteps);
            if (target == state.TotalSteps)
            {
                UnlockAchievement(achievementID);
            }
        }
    }

    /// <summary>
    /// Raises a 100-step achievement to the truncated percentage of a target reached; only at 100 unless partial progress
    /// is asked for. Never lowers it.
    /// </summary>
    public static void TrackPercentAchievement(string achievementID, int current, int total, bool reportPartial)
    {
        if (!IsAuthenticated() || current == 0)
        {
            return;
        }

        if (!TryFindOpen(achievementID, out var state))
        {
            return;
        }

        if (state.TotalSteps != 100)
        {
            Log.Error("ReportProgress can only be used on incremental achievements with 100 steps!");
            return;
        }

        if (total <= 0)
        {
            return;
        }

        var percent = (int)((long)Math.Clamp(current, 0, total) * 100 / total);
        if (percent - state.CurrentSteps >= 1 && (reportPartial || percent >= 100))
        {
            GameServices.IncrementAchievement(achievementID, percent - state.CurrentSteps);
            if (percent == 100)
            {
                UnlockAchievement(achievementID);
            }
        }
    }

    /// <summary>Unlocks an achievement once a value reaches its mark.</summary>
    public static void TrackAchievement(string achievementID, float currentValue, float unlockValue)
    {
        if (currentValue >= unlockValue)
        {
            UnlockAchievement(achievementID);
        }
    }

    /// <summary>The soul achievements: at every soul (the run's souls counted too) and at game over (the record alone, partial progress reported).</summary>
    public void TrackSoulAchievements(bool trackPartial)
    {
        if (gameController is null)
        {
            return;
        }

        var record = gameController.gameInfo;
        var run = gameController.runInfo;
        var value = record.LightSoulsCollected + record.DarkSoulsCollected + (trackPartial ? 0 : run.Souls);
        foreach (var id in SoulAchievements)
        {
            TrackTowardsGoal(id, value, trackPartial);
        }

        if (WithItsCharacter(GameServiceIds.achievement_come_to_me))
        {
            UnlockAtGoal(GameServiceIds.achievement_come_to_me, run.Souls);
        }
    }

    /// <summary>The inverted-jump achievement: at every jump (the run's jumps counted too) and at game over.</summary>
    public void TrackJumpAchievements(bool trackPartial)
    {
        if (gameController is null)
        {
            return;
        }

        var value = gameController.gameInfo.InvertedJumps + (trackPartial ? 0 : gameController.runInfo.InvertedJumps);
        TrackTowardsGoal(GameServiceIds.achievement_inverted_jumper, value, trackPartial);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        gameController = Scene.FindObjectOfType<GameController>();
        player = Scene.FindObjectOfType<RunnerController2D>();
        if (gameController is not null)
        {
            gameController.SoulCollected += soulCollectedHandler;
            gameController.GameOver += gameOverHandler;
            gameController.GameContinued += gameContinuedHandler;
            gameController.GameStarted += gameStartedHandler;
            gameController.ModifierUnlocked += modifierUnlockedHandler;
        }

        if (player is not null)
        {
            player.Jumped += jumpedHandler;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (gameController is not null)
        {
            gameController.SoulCollected -= soulCollectedHandler;
            gameController.GameOver -= gameOverHandler;
            gameController.GameContinued -= gameContinuedHandler;
            gameController.GameStarted -= gameStartedHandler;
            gameController.ModifierUnlocked -= modifierUnlockedHandler;
        }

        if (player is not null)
        {
            player.Jumped -= jumpedHandler;
        }
    }

    // An achievement the platform does not list is logged; one already unlocked has nothing left to report.
    private static bool TryFindOpen(string achievementID, [NotNullWhen(true)] out AchievementState? state)
    {
        state = GameServices.FindAchievement(achievementID);
        if (state is null)
        {
            CantReport(achievementID);
            return false;
        }

        return !state.IsUnlocked;
    }

    private static void CantReport(string achievementID) => Log.Warning($"Can't report progress: {achievementID} is not in the player's achievement list.");

    // Raises a percent achievement towards the goal the catalogue gives it.
    private static void TrackTowardsGoal(string achievementID, int current, bool reportPartial) =>
        TrackPercentAchievement(achievementID, current, AchievementCatalog.GoalOf(achievementID), reportPartial);

    // Unlocks an achievement once a value reaches the goal the catalogue gives it.
    private static void UnlockAtGoal(string achievementID, float current) =>
        TrackAchievement(achievementID, current, AchievementCatalog.GoalOf(achievementID));

    // Whether the runner plays the character the catalogue asks an achievement to be earned with.
    private bool WithItsCharacter(string achievementID) =>
        player?.modifier is { } m && m.uniqueId == AchievementCatalog.Get(achievementID).Character;

    private void OnGameStarted()
    {
        StopTask(trackingTask);
        trackingTask = StartTask(TrackRunDistance());
    }

    // One check per frame, round and round, until game over or the next run replaces it.
    private IEnumerator<Wait> TrackRunDistance()
    {
        while (true)
        {
            UnlockAtGoal(GameServiceIds.achievement_mile_run, Run().RoundedRunDistance);
            yield return Wait.NextFrame;
            UnlockAtGoal(GameServiceIds.achievement_catch_me_if_you_can, Run().RoundedRunDistance);
            yield return Wait.NextFrame;
            foreach (var id in DistanceAchievements)
            {
                TrackTowardsGoal(id, RecordDistance() + Run().RoundedRunDistance, false);
                yield return Wait.NextFrame;
            }

            TrackTowardsGoal(GameServiceIds.achievement_inverted_runner, Record().InvertedRunDistance + Run().RoundedInvertedRunDistance, false);
            yield return Wait.NextFrame;
            UnlockAtGoal(GameServiceIds.achievement_dont_stop_me_now, Run().RoundedBonusRunDistance);
            yield return Wait.NextFrame;
            CheckUnstoppable();
            yield return Wait.NextFrame;
        }
    }

    private void OnGameOver()
    {
        StopTask(trackingTask);
        trackingTask = null;
        TrackSoulAchievements(true);
        TrackJumpAchievements(true);

        // The run is already in the record, so the totals come from the record alone.
        var run = Run();
        UnlockAtGoal(GameServiceIds.achievement_mile_run, run.RoundedRunDistance);
        UnlockAtGoal(GameServiceIds.achievement_catch_me_if_you_can, run.RoundedRunDistance);
        var total = RecordDistance();
        foreach (var id in DistanceAchievements)
        {
            TrackTowardsGoal(id, total, true);
        }

        TrackTowardsGoal(GameServiceIds.achievement_inverted_runner, Record().InvertedRunDistance, true);
        UnlockAtGoal(GameServiceIds.achievement_dont_stop_me_now, run.RoundedBonusRunDistance);

        CheckUnstoppable();
    }

    private void OnGameContinued(bool fromRewardedVideo)
    {
        if (fromRewardedVideo)
        {
            IncrementAchievement(GameServiceIds.achievement_the_watcher_3);
        }
    }

    private void OnModifierUnlocked()
    {
        UnlockAchievement(GameServiceIds.achievement_lets_try_something_new);
        TrackIncrementalAchievement(GameServiceIds.achievement_nothing_to_wear_today, Record().ModifiersUnlocked.Count, true);
    }

    private void CheckUnstoppable()
    {
        if (WithItsCharacter(GameServiceIds.achievement_unstoppable))
        {
            UnlockAtGoal(GameServiceIds.achievement_unstoppable, Run().PlayedTime);
        }
    }

    private RunInfo Run() => gameController?.runInfo ?? default;

    private GameInfo Record() => gameController?.gameInfo ?? new GameInfo();

    private int RecordDistance()
    {
        var record = Record();
        return record.RegularRunDistance + record.InvertedRunDistance;
    }
}
