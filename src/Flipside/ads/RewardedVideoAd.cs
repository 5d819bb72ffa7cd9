using System.Collections.Concurrent;
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.Ads;

/// <summary>
/// Our stand-in for an advertising SDK's rewarded-video player. It loads one video at a time for an ad unit (the clip
/// file named after the unit, read and checked off the game thread), says whether one is loaded, and shows it full-screen
/// on the platform overlay. Like a real SDK it raises all its events on a thread of its own: loaded or failed to load,
/// then, for a shown video, rewarded (only when watched to the end) and closed. A shown video is used up: the next one
/// must be loaded. A unit without a clip never loads, so no video is ever ready for it.
/// </summary>
public sealed class RewardedVideoAd : IDisposable
{
    /// <summary>The content folder of the clips, one file per ad unit.</summary>
    public const string ClipFolder = "ads";

    private readonly string clipFolder;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private volatile RewardedClip? loaded;
    private RewardedClipScreen? showing;

    /// <summary>Makes the player, serving the clips of a folder, and starts its event thread.</summary>
    public RewardedVideoAd(string clipFolder)
    {
        ArgumentNullException.ThrowIfNull(clipFolder);
        this.clipFolder = clipFolder;
        thread = new Thread(Serve) { IsBackground = true, Name = "Flipside ad events" };
        thread.Start();
    }

    /// <summary>A video has loaded (raised on the player's thread).</summary>
    public event EventHandler? OnAdLoaded;

    /// <summary>A load failed, with the reason (raised on the player's thread).</summary>
    public event EventHandler<string>? OnAdFailedToLoad;

    /// <summary>The video on show was watched to its end (raised on the player's thread, before <see cref="OnAdClosed"/>).</summary>
    public event EventHandler<Reward>? OnAdRewarded;

    /// <summary>The video on show was closed, watched or not (raised on the player's thread).</summary>
    public event EventHandler? OnAdClosed;

    /// <summary>The overlay the videos are drawn on; none means a video cannot be shown.</summary>
    public PlatformOverlay? Overlay { get; set; }

    /// <summary>The last request a load was made with, or null.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>The thread the events come from.</summary>
    public int EventThreadId => thread.ManagedThreadId;

    /// <summary>The clip screen on show, or null (game thread).</summary>
    public RewardedClipScreen? Showing => showing;

    /// <summary>Starts loading a video for an ad unit, off the caller's thread; any thread may call it.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(adUnitId);
        LastRequest = request;
        Post(() => Load(adUnitId));
    }

    /// <summary>Whether a video is loaded and ready to show; any thread may ask.</summary>
    public bool IsLoaded() => loaded is not null;

    /// <summary>
    /// Shows the loaded video over the game (game thread). With none loaded, or one already on show, nothing happens;
    /// with nowhere to show it the video is used up and closed at once, unwatched, so its requester still gets an answer.
    /// </summary>
    public void Show()
    {
        var clip = loaded;
        if (clip is null || showing is not null)
        {
            Log.Warning("Rewarded video: Show was called with no video loaded; nothing is shown.");
            return;
        }

        loaded = null;
        if (Overlay is not { } overlay)
        {
            Log.Warning("Rewarded video: there is no overlay to show the video on; it closes unwatched.");
            Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            return;
        }

        showing = new RewardedClipScreen(clip, Finished);
        overlay.Open(showing);
    }

    /// <summary>Takes no more work; what is queued still runs, then the event thread ends.</summary>
    public void Dispose()
    {
        work.CompleteAdding();
    }

    // The clip screen's end, on the game thread: the reward only for a clip watched to its end, then the close.
    private void Finished(RewardedClipScreen screen, bool watched)
    {
        if (!ReferenceEquals(showing, screen))
        {
            return;
        }

        showing = null;
        var reward = screen.Clip.Reward;
        Post(() =>
        {
            if (watched)
            {
                OnAdRewarded?.Invoke(this, reward);
            }

            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }

    // When set, loads wait for it: tests hold a load back to see the player without a video.
    internal ManualResetEventSlim? HoldLoads { get; set; }

    private void Load(string adUnitId)
    {
        HoldLoads?.Wait();
        // The unit names a file in the clip folder: it must not lead anywhere else.
        if (adUnitId.Length == 0 || adUnitId.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
        {
            Fail($"'{adUnitId}' is not an ad unit identifier (letters, digits, '-' and '_' only).");
            return;
        }

        RewardedClip clip;
        try
        {
            clip = RewardedClip.Load(Path.Combine(clipFolder, adUnitId + ".json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Fail($"no clip for the ad unit '{adUnitId}': {e.Message}");
            return;
        }

        loaded = clip;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Fail(string reason)
    {
        Log.Warning($"Rewarded video: {reason}");
        OnAdFailedToLoad?.Invoke(this, reason);
    }

    private void Post(Action action)
    {
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the game that asked is gone.
        }
    }

    private void Serve()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Rewarded video: an event handler failed: {e}");
            }
        }
    }
}
