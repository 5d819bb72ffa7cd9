using Flipside.Ads;
using Flipside.Engine;

namespace Flipside.Services;

// The rewarded video: one video kept loaded through the advertising SDK (our stand-in, RewardedVideoAd), shown on
// request, its answer handed back on the game thread. The SDK raises its events on its own thread.
public static partial class GameServices
{
    /// <summary>The advertising unit of the continue's rewarded video, unless the scene assembly configures another.</summary>
    public const string DefaultRewardedId = "flipside-continue";

    /// <summary>The test devices every ad request registers, in order, unless the scene assembly configures others.</summary>
    public static readonly IReadOnlyList<string> DefaultTestDevices =
    [
        "FLIPSIDE-DESKTOP-TEST-0001",
        "FLIPSIDE-DESKTOP-TEST-0002",
        "FLIPSIDE-DESKTOP-TEST-0003",
        "FLIPSIDE-DESKTOP-TEST-0004",
        "FLIPSIDE-DESKTOP-TEST-0005",
    ];

    private static RewardedVideoAd? advertising;
    private static RewardedVideoAd? rewardedVideo;
    private static string rewardedId = DefaultRewardedId;
    private static IReadOnlyList<string> testDevices = DefaultTestDevices;
    private static GameThreadQueue? adGameThread;
    private static Action<bool>? adCallback;
    private static int collectedReward;

    /// <summary>The advertising unit identifier of the rewarded video.</summary>
    public static string RewardedId => rewardedId;

    /// <summary>Whether a rewarded video is loaded and ready to show.</summary>
    public static bool IsRewardedReady => rewardedVideo?.IsLoaded() ?? false;

    // Read on the game thread, written on the SDK's: an atomic flag.
    internal static bool CollectedReward => Volatile.Read(ref collectedReward) != 0;

    // The player set up by Setup, for tests.
    internal static RewardedVideoAd? RewardedVideo => rewardedVideo;

    /// <summary>
    /// Gives the facade the advertising SDK's rewarded-video player and its configuration (the unit identifier and the
    /// test devices); <see cref="Setup"/> loads the first video. The scene assembly calls it after <see cref="Configure"/>.
    /// </summary>
    public static void ConfigureAdvertising(RewardedVideoAd ad, string? unitId = null, IReadOnlyList<string>? devices = null)
    {
        ArgumentNullException.ThrowIfNull(ad);
        advertising = ad;
        rewardedId = unitId ?? DefaultRewardedId;
        testDevices = devices ?? DefaultTestDevices;
    }

    /// <summary>
    /// Shows the loaded video; the completion later gets true when it was watched to its reward, false otherwise, on the
    /// game thread. With no video loaded it gets false before this returns.
    /// </summary>
    public static void RequestRewardedVideo(Action<bool>? callback = null)
    {
        if (rewardedVideo is { } video && video.IsLoaded())
        {
            Log("RequestRewardedVideo: showing the loaded video.");
            adCallback = callback;
            video.Show();
            return;
        }

        Log("RequestRewardedVideo: no video loaded.");
        callback?.Invoke(false);
    }

    // Setup's step 4, on the game thread: the player, the first load, the two events.
    private static void SetupRewardedVideo(Session s)
    {
        if (advertising is not { } video)
        {
            LogWarning("Setup: no advertising SDK configured; no rewarded video will be ready.");
            return;
        }

        adGameThread = s.GameThread;
        rewardedVideo = video;
        video.LoadAd(GetRequest(), rewardedId);
        video.OnAdRewarded += OnRewardedAdCollectedReward;
        video.OnAdClosed += OnRewardedAdClosed;
    }

    private static AdRequest GetRequest()
    {
        var request = new AdRequest();
        foreach (var device in testDevices)
        {
            request.AddTestDevice(device);
        }

        return request;
    }

    // On the SDK's thread.
    private static void OnRewardedAdCollectedReward(object? sender, Reward reward) => Volatile.Write(ref collectedReward, 1);

    // On the SDK's thread: the next video loads at once; the answer goes to the game thread.
    private static void OnRewardedAdClosed(object? sender, EventArgs args)
    {
        var video = sender as RewardedVideoAd ?? rewardedVideo;
        video?.LoadAd(GetRequest(), rewardedId);
        var queue = adGameThread;
        queue?.Enqueue(() =>
        {
            if (!ReferenceEquals(video, rewardedVideo) || adCallback is not { } callback)
            {
                return;
            }

            // Both are cleared before the answer, so a requester that asks for the next video at once keeps its request.
            adCallback = null;
            var earned = Interlocked.Exchange(ref collectedReward, 0) != 0;
            callback(earned);
        });
    }

    // Part of Reset: the player's events are left and its thread stopped, so no video of this scene answers another.
    private static void ResetRewardedVideo()
    {
        if (rewardedVideo is { } video)
        {
            video.OnAdRewarded -= OnRewardedAdCollectedReward;
            video.OnAdClosed -= OnRewardedAdClosed;
        }

        advertising?.Dispose();
        advertising = null;
        rewardedVideo = null;
        rewardedId = DefaultRewardedId;
        testDevices = DefaultTestDevices;
        adGameThread = null;
        adCallback = null;
        Volatile.Write(ref collectedReward, 0);
    }
}
