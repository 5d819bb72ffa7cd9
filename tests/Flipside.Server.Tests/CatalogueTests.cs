/*
 * Checks that the achievements file in the test output matches the game's own catalogue in ids,
 * steps and order, and that the server has its board.
 */
using Flipside.Server.Endpoints;
using Flipside.Services;

namespace Flipside.Server.Tests;

public sealed class CatalogueTests
{
    [Fact]
    public void TheServerKeepsTheGamesAchievementsWithTheirStepsAndItsBoard()
    {
        var server = AchievementCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "content", "achievements.json"));
        Assert.Equal(AchievementCatalog.All.Select(a => (a.Id, a.TotalSteps)), server.All);
        Assert.Contains(GameServiceIds.leaderboard_longest_run, LeaderboardEndpoints.Boards);
    }
}
