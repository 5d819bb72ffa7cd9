
namespace Flipside.Services;

/// <summary>The leaderboard and achievement side of the facade.</summary>
public static partial class GameServices
{
    /// <summary>Rows the ranking panel asks for, around the player.</summary>
    public const int RankingRows = 5;

    /// <summary>
    /// Fetches the rows of the longest-run leaderboard around the player (5, public, all time) and their names; a score
    /// whose profile does not load is left out. Not gated: while signed out the platform answers with no rows.
    /// </summary>
    public static void RequestRanking(Action<List<ScoreInfo>>? callback)
    {
        if (session is not { } s)
        {
            WarnUnconfigured();
            return;
        }

        var platform = s.Platform;
        platform.LoadScores(GameServiceIds.leaderboard_longest_run, LeaderboardStart.PlayerCentered, RankingRows, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, data =>
        {
            var scores = data.Scores;
            var ids = new string[scores.Count];
            for (var i = 0; i < ids.Length; i++)
            {
                ids[i] = scores[i].UserId;
            }

            platform.LoadUsers(ids, profiles =>
            {
                var me = platform.LocalUserId;
                var rows = new List<ScoreInfo>(scores.Count);
                foreach (var score in scores)
                {
                    PlayerProfile? profile = null;
                    foreach (var p in profiles)
                    {
                        if (p.Id == score.UserId)
                        {
                            profile = p;
                            break;
                        }
                    }

                    if (profile is not null)
                    {
                        rows.Add(new ScoreInfo(score.Rank, profile.Name, score.Value, me.Length > 0 && score.UserId == me));
                    }
                }

                callback?.Invoke(rows);
            });
        });
    }

    /// <summary>
    /// Asks the platform for the signed-in player's name; the answer comes on the game thread, null when nobody is
    /// signed in or the profile does not load.
    /// </summary>
    public static void RequestPlayerName(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (session is not { } s)
        {
            WarnUnconfigured();
            return;
        }

        var platform = s.Platform;
        var me = platform.LocalUserId;
        if (!platform.IsAuthenticated || me.Length == 0)
        {
            callback(null);
            return;
        }

        platform.LoadUsers([me], profiles =>
        {
            foreach (var p in profiles)
            {
                if (p.Id == me)
                {
                    callback(p.Name);
                    return;
                }
            }

            callback(null);
        });
    }

    /// <summary>Opens the platform's leaderboard screen of the longest run (all time), through the sign-in gate.</summary>
    public static void ShowLeaderboardUI()
    {
        if (session is not { } s)
        {
            WarnUnconfigured();
            return;
        }

        ValidateConnection(() => s.Platform.ShowLeaderboardUI(GameServiceIds.leaderboard_longest_run, LeaderboardTimeSpan.AllTime));
    }

    /// <summary>The signed-in player's state of an achievement, or null (not registered, signed out, unconfigured).</summary>
    public static AchievementState? FindAchievement(string achievementID) => session?.Platform.FindAchievement(achievementID);

    /// <summary>Asks the platform to add steps to an achievement, without waiting for an answer.</summary>
    public static void IncrementAchievement(string achievementID, int steps) => session?.Platform.IncrementAchievement(achievementID, steps);

    /// <summary>Asks the platform to unlock an achievement, without waiting for an answer.</summary>
    public static void UnlockAchievement(string achievementID) => session?.Platform.UnlockAchievement(achievementID);
}
