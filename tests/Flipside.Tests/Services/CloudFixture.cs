using System.Text;
using System.Text.Json;
using Flipside.Languages;
using Flipside.Progress;
using Flipside.Services;
using Flipside.Services.CloudFolder;
using Flipside.Tests.Progress;

namespace Flipside.Tests.Services;

/// <summary>
/// A data folder wired into GameServices with the real desktop platform, its cloud folder inside, one profile ("Ada")
/// and an analytics recorder. Signed in (remembered, then set up) unless asked otherwise.
/// </summary>
internal sealed class CloudFixture : IDisposable
{
    private readonly RecordingAnalytics.Scope analytics;

    public CloudFixture(bool signedIn = true)
    {
        Progress = new ProgressFixture();

        // The platform's screens and notices speak through the game's terms.
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));

        // After the fixture, whose reset forgets the analytics service.
        analytics = RecordingAnalytics.Install();
        Platform = (DesktopGameServicesPlatform)GameServices.ActivePlatform!;
        Profile = Platform.Cloud.CreateProfile("Ada")!;
        if (signedIn)
        {
            Remember(Profile);
            Assert.True(SetUp());
        }
    }

    public ProgressFixture Progress { get; }

    public DesktopGameServicesPlatform Platform { get; }

    public PlayerProfile Profile { get; }

    public RecordingAnalytics Analytics => analytics.Recorder;

    public CloudFolder Cloud => Platform.Cloud;

    public GameInfo Record => Progress.Record;

    public List<SavedGameVersion> Versions => Cloud.ListVersions(Profile.Id, GameServices.SavedGameName);

    /// <summary>Makes this machine remember a profile, as a sign-in on an earlier start would have.</summary>
    public void Remember(PlayerProfile profile) =>
        CloudFolder.WriteAtomic(
            Path.Combine(Progress.Folder, "services", "session.json"),
            Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["profile"] = profile.Id })));

    /// <summary>Runs Setup and waits for its completion; its result.</summary>
    public bool SetUp()
    {
        bool? result = null;
        GameServices.Setup(success => result = success);
        Progress.Pump(() => result is not null);
        return result!.Value;
    }

    /// <summary>Writes a version of the saved game straight into the cloud folder, as another instance would; its name.</summary>
    public string Commit(string? basedOn, GameInfo? progress)
    {
        var data = progress is null ? [] : Encoding.UTF8.GetBytes(progress.ToJson());
        return Cloud.Commit(Profile.Id, GameServices.SavedGameName, basedOn, "elsewhere", TimeSpan.FromSeconds(5), data).Version;
    }

    /// <summary>Lets every file job and hand-back run.</summary>
    public void Settle()
    {
        for (var i = 0; i < 50; i++)
        {
            Assert.True(Platform.WaitIdle(TimeSpan.FromSeconds(20)));
            GameServices.FlushPendingOperations(TimeSpan.FromSeconds(20));
            if (Progress.Queue.Count == 0 && Platform.WaitIdle(TimeSpan.Zero))
            {
                return;
            }
        }
    }

    public static GameInfo WithDistance(int regular, int inverted = 0, int souls = 0) =>
        new() { RegularRunDistance = regular, InvertedRunDistance = inverted, SoulsAvailable = souls, RunCount = 1 };

    public void Dispose()
    {
        Platform.WaitIdle(TimeSpan.FromSeconds(10));
        analytics.Dispose();
        Progress.Dispose();
    }
}
