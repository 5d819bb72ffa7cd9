using Flipside.Engine;

namespace Flipside.Services.Online;

/// <summary>
/// The signed-in player's scores and achievement steps on their way to the server, kept in a file of the data folder
/// (rewritten atomically at every change), so that a report made while the server is out of reach, or while the game
/// quits, is posted when the server answers again: in the order made, each until the server has given its word on it
/// (its request id makes a post that is repeated after a lost answer count once). Reports are added on one lane while
/// another sends them, so the list and the file are changed under a lock.
/// </summary>
internal sealed class OfflineQueue(string path)
{
    /// <summary>The most reports kept; past it the oldest goes, with a warning.</summary>
    public const int Capacity = 1000;

    private readonly Lock gate = new();
    private List<QueuedAction>? items;

    /// <summary>The file.</summary>
    public string FilePath { get; } = path;

    /// <summary>Reports waiting.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return Items.Count;
            }
        }
    }

    private List<QueuedAction> Items => items ??= OnlineFiles.ReadJson<List<QueuedAction>>(FilePath)?.Where(IsWellFormed).ToList() ?? new();

    /// <summary>Adds a report and writes the file.</summary>
    public void Add(QueuedAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            var list = Items;
            list.Add(action);
            if (list.Count > Capacity)
            {
                Log.Warning($"Online services: more than {Capacity} reports wait for the server; the oldest ({list[0].Kind} {list[0].Target}) is dropped.");
                list.RemoveAt(0);
            }

            Write();
        }
    }

    /// <summary>
    /// Posts the waiting reports in order. Each one the server answers leaves the queue (a refusal is logged: it would
    /// be refused again); the first one it does not answer stops the round, and it and those after it wait for the next.
    /// Each report's outcome goes to <paramref name="posted"/>.
    /// </summary>
    public async Task FlushAsync(ServicesApi api, Action<QueuedAction, ApiResult<ServicesApi.AchievementAnswer>?, ApiResult<ServicesApi.ScoreAnswer>?> posted, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(posted);
        while (!cancel.IsCancellationRequested)
        {
            QueuedAction action;
            lock (gate)
            {
                if (Items.Count == 0)
                {
                    return;
                }

                action = Items[0];
            }

            bool unanswered;
            string refusal;
            if (action.Kind == QueuedAction.Score)
            {
                var r = await api.PostScoreAsync(action.Target, action.Value, action.RequestId, action.RunLog, cancel).ConfigureAwait(false);
                (unanswered, refusal) = (r.Unanswered || r.Status == SavedGameRequestStatus.AuthenticationError, r.Ok ? "" : Describe(r));
                posted(action, null, r);
            }
            else
            {
                var r = action.Kind == QueuedAction.Unlock
                    ? await api.UnlockAsync(action.Target, action.RequestId, cancel).ConfigureAwait(false)
                    : await api.IncrementAsync(action.Target, (int)action.Value, action.RequestId, cancel).ConfigureAwait(false);
                (unanswered, refusal) = (r.Unanswered || r.Status == SavedGameRequestStatus.AuthenticationError, r.Ok ? "" : Describe(r));
                posted(action, r, null);
            }

            // Not signed in (yet) counts as unanswered: the report waits for a token rather than being lost.
            if (unanswered)
            {
                return;
            }

            if (refusal.Length > 0)
            {
                Log.Warning($"Online services: the server refused {action.Kind} {action.Target} ({refusal}); it is dropped.");
            }

            // By reference: the oldest may have been dropped for a new one meanwhile.
            lock (gate)
            {
                var k = Items.FindIndex(a => ReferenceEquals(a, action));
                if (k >= 0)
                {
                    Items.RemoveAt(k);
                }

                Write();
            }
        }
    }

    private static string Describe<T>(ApiResult<T> r) => $"{r.HttpStatus} {r.ProblemType} {r.ProblemText}".Trim();

    private static bool IsWellFormed(QueuedAction a) =>
        a is not null && a.Kind is QueuedAction.Score or QueuedAction.Increment or QueuedAction.Unlock
        && !string.IsNullOrEmpty(a.Target) && !string.IsNullOrEmpty(a.RequestId) && a.Value >= 0;

    private void Write()
    {
        try
        {
            OnlineFiles.WriteJson(FilePath, Items);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reports are still held in memory and go out while the game runs.
            Log.Warning($"Online services: the offline queue {FilePath} cannot be written ({e.Message}).");
        }
    }
}
