using Flipside.Ads;
using Flipside.Engine;

namespace Flipside.Services;

public static partial class GameServices
{
    // What reads as the facade's fields is the current game's.
    private static State Game => Composition.GameContext.Current.Services;

    /// <summary>
    /// What the facade keeps for one game: its configuration, its subscribers, the cloud save's handle and the rewarded
    /// video. The handlers that other threads call (the advertising SDK's, the platform's) are bound to this state, so
    /// they answer the game that set them up whatever thread they run on.
    /// </summary>
    internal sealed class State
    {
        private int collectedReward;

        // Field-like events join and leave with a lock-free compare-and-swap, which is what makes subscribing thread-safe.
        public event Action? ServicesConnected;

        public event Action? ServicesDisconnected;

        public event Action? GameLoaded;

        public event Action? SaveStatusChanged;

        public Session? Session { get; set; }

        public bool WarnedUnconfigured { get; set; }

        public Action<Action>? WorkerOverride { get; set; }

        public Func<string, bool>? RunCheck { get; set; }

        public SavedGameMetadata? LastGameMetadata { get; set; }

        public string? SettledVersion { get; set; }

        public RewardedVideoAd? Advertising { get; set; }

        public bool AdvertisingLeftOut { get; set; }

        public RewardedVideoAd? RewardedVideo { get; private set; }

        public string RewardedId { get; set; } = DefaultRewardedId;

        public IReadOnlyList<string> TestDevices { get; set; } = DefaultTestDevices;

        public Action<bool>? AdCallback { get; set; }

        // Read on the game thread, written on the SDK's: an atomic flag.
        public bool CollectedReward => Volatile.Read(ref collectedReward) != 0;

        private GameThreadQueue? AdGameThread { get; set; }

        public void RaiseServicesConnected() => ServicesConnected?.Invoke();

        public void RaiseServicesDisconnected() => ServicesDisconnected?.Invoke();

        public void RaiseGameLoaded() => GameLoaded?.Invoke();

        public void RaiseSaveStatusChanged() => SaveStatusChanged?.Invoke();

        // The account went away under the player (a profile removed from the cloud folder): the same as a sign-out.
        public void SignedOutByPlatform()
        {
            SettledVersion = null;
            RaiseServicesDisconnected();
        }

        public void SetupRewardedVideo(GameThreadQueue gameThread)
        {
            var video = Advertising!;
            AdGameThread = gameThread;
            RewardedVideo = video;
            video.LoadAd(Request(), RewardedId);
            video.OnAdRewarded += OnRewardedAdCollectedReward;
            video.OnAdClosed += OnRewardedAdClosed;
        }

        // The end of this game's services: the platform's event is left, the player's events too and its thread stopped,
        // so nothing of this game answers another.
        public void Retire()
        {
            if (Session is { } s)
            {
                s.Platform.SignedOutByPlatform -= SignedOutByPlatform;
            }

            if (RewardedVideo is { } video)
            {
                video.OnAdRewarded -= OnRewardedAdCollectedReward;
                video.OnAdClosed -= OnRewardedAdClosed;
            }

            Advertising?.Dispose();
            Advertising = null;
            RewardedVideo = null;
            AdGameThread = null;
            AdCallback = null;
            Volatile.Write(ref collectedReward, 0);
        }

        private AdRequest Request()
        {
            var request = new AdRequest();
            foreach (var device in TestDevices)
            {
                request.AddTestDevice(device);
            }

            return request;
        }

        // On the SDK's thread.
        private void OnRewardedAdCollectedReward(object? sender, Reward reward) => Volatile.Write(ref collectedReward, 1);

        // On the SDK's thread: the next video loads at once; the answer goes to the game thread.
        private void OnRewardedAdClosed(object? sender, EventArgs args)
        {
            var video = sender as RewardedVideoAd ?? RewardedVideo;
            video?.LoadAd(Request(), RewardedId);
            var queue = AdGameThread;
            queue?.Enqueue(() =>
            {
                if (!ReferenceEquals(video, RewardedVideo) || AdCallback is not { } callback)
                {
                    return;
                }

                // Both are cleared before the answer, so a requester that asks for the next video at once keeps its request.
                AdCallback = null;
                var earned = Interlocked.Exchange(ref collectedReward, 0) != 0;
                callback(earned);
            });
        }
    }
}
