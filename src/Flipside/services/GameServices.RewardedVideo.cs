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

    /// <summary>The advertising unit identifier of the rewarded video.</summary>
    public static string RewardedId => Game.RewardedId;

    /// <summary>Whether a rewarded video is loaded and ready to show.</summary>
    public static bool IsRewardedReady => Game.RewardedVideo?.IsLoaded() ?? false;

    // Read on the game thread, written on the SDK's: an atomic flag.
    internal static bool CollectedReward => Game.CollectedReward;

    // The player set up by Setup, for tests.
    internal static RewardedVideoAd? RewardedVideo => Game.RewardedVideo;

    /// <summary>
    /// Gives the facade the advertising SDK's rewarded-video player and its configuration (the unit identifier and the
    /// test devices); <see cref="Setup"/> loads the first video. The scene assembly calls it after <see cref="Configure"/>.
    /// </summary>
    public static void ConfigureAdvertising(RewardedVideoAd ad, string? unitId = null, IReadOnlyList<string>? devices = null)
    {
        ArgumentNullException.ThrowIfNull(ad);
        var game = Game;
        game.Advertising = ad;
        game.RewardedId = unitId ?? DefaultRewardedId;
        game.TestDevices = devices ?? DefaultTestDevices;
    }

    /// <summary>
    /// Says that this game has no rewarded video on purpose (a run played again to check it, which nobody watches):
    /// <see cref="Setup"/> then loads none and does not warn that none was configured.
    /// </summary>
    public static void LeaveOutAdvertising() => Game.AdvertisingLeftOut = true;

    /// <summary>
    /// Shows the loaded video; the completion later gets true when it was watched to its reward, false otherwise, on the
    /// game thread. With no video loaded it gets false before this returns.
    /// </summary>
    public static void RequestRewardedVideo(Action<bool>? callback = null)
    {
        var game = Game;
        if (game.RewardedVideo is { } video && video.IsLoaded())
        {
            Log("RequestRewardedVideo: showing the loaded video.");
            game.AdCallback = callback;
            video.Show();
            return;
        }

        Log("RequestRewardedVideo: no video loaded.");
        callback?.Invoke(false);
    }

    // Setup's step 4, on the game thread: the player, the first load, the two events.
    private static void SetupRewardedVideo(Session s)
    {
        var game = Game;
        if (game.Advertising is null)
        {
            if (!game.AdvertisingLeftOut)
            {
                LogWarning("Setup: no advertising SDK configured; no rewarded video will be ready.");
            }

            return;
        }

        game.SetupRewardedVideo(s.GameThread);
    }
}
