using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.CloudFolder;

// One machine of a race on a shared cloud folder: for each profile listed, at the same moment as the other machine,
// it unlocks its own achievement, counts one step of a shared incremental one (written twice, as a retry would), and
// posts its score. The test that starts two of these then checks that nothing either of them wrote was lost.
if (args.Length != 6)
{
    Console.Error.WriteLine("usage: Flipside.CloudRace CLOUD_DIR DATA_DIR UNLOCK_ID SCORE_BASE START_UTC_TICKS PROFILES_FILE");
    return 2;
}

Log.ToConsole = false;
var cloud = new CloudFolder(args[0]);
var writer = CloudWriter.Claim(Path.Combine(args[1], "services")).Id;
var unlock = args[2];
var scoreBase = long.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
var start = new DateTime(long.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
var profiles = File.ReadAllLines(args[5]);
var achievements = new CloudAchievements(cloud);
var boards = new CloudLeaderboards(cloud);
var round = TimeSpan.FromMilliseconds(60);
for (var i = 0; i < profiles.Length; i++)
{
    var at = start + (round * i);
    while (DateTime.UtcNow < at)
    {
        Thread.SpinWait(200);
    }

    var own = new Dictionary<string, (int, bool)> { [unlock] = (0, true), [GameServiceIds.achievement_the_watcher_3] = (1, false) };
    achievements.Write(profiles[i], writer, own);
    achievements.Write(profiles[i], writer, own);
    boards.Report(GameServiceIds.leaderboard_longest_run, profiles[i], writer, scoreBase + i, DateTimeOffset.UtcNow);
}

Console.WriteLine(writer);
return 0;
