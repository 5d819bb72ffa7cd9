using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Services.Online;

/// <summary>
/// One lane of the platform's network work: jobs run one after another, off the game thread, each within a time limit
/// that runs from its start; each job's outcome is handed to the game thread exactly once. A job that faults or runs out
/// of time answers with a failure status, never with an exception on the game thread. Saved games have a lane of their
/// own, so they never wait behind the leaderboard.
/// </summary>
internal sealed class NetworkLane(string name)
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private GameThreadQueue? dispatcher;

    /// <summary>How long one job may take, from its start.</summary>
    public TimeSpan JobTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The queue answers are handed to; set at activation.</summary>
    public GameThreadQueue Dispatcher
    {
        get => dispatcher ?? throw new InvalidOperationException("The game-services platform must be activated before it is used.");
        set => dispatcher = value;
    }

    /// <summary>
    /// Queues a job; its answer (or the failure one, with the status of a fault or a time-out) runs on the game thread.
    /// </summary>
    public void Run<T>(string job, Func<CancellationToken, Task<T>> work, Func<SavedGameRequestStatus, T> failed, Action<T> answer)
    {
        var queue = Dispatcher;
        var limit = JobTimeout;
        lock (gate)
        {
            tail = tail.ContinueWith(_ => Execute(job, work, failed, limit), System.Threading.Tasks.TaskScheduler.Default).Unwrap()
                .ContinueWith(t => queue.Enqueue(() => answer(t.Result)), System.Threading.Tasks.TaskScheduler.Default);
        }
    }

    /// <summary>Queues work whose answer nobody waits for.</summary>
    public void Run(string job, Func<CancellationToken, Task> work) =>
        Run(
            job,
            async cancel =>
            {
                await work(cancel).ConfigureAwait(false);
                return true;
            },
            _ => false,
            _ => { });

    /// <summary>Waits until every queued job has run and answered to the queue, up to a limit; false when it had to give up.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task last;
        lock (gate)
        {
            last = tail;
        }

        try
        {
            return last.Wait(limit);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private async Task<T> Execute<T>(string job, Func<CancellationToken, Task<T>> work, Func<SavedGameRequestStatus, T> failed, TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            var running = work(cancel.Token);

            // A job that ignores its token still loses its answer at the limit.
            var finished = await Task.WhenAny(running, Task.Delay(limit + TimeSpan.FromSeconds(1), CancellationToken.None)).ConfigureAwait(false);
            if (finished != running)
            {
                Log.Warning($"Online services: {name}: {job} took longer than {limit.TotalSeconds:0.#} s and was given up.");
                _ = running.ContinueWith(t => _ = t.Exception, System.Threading.Tasks.TaskScheduler.Default);
                return failed(SavedGameRequestStatus.TimeoutError);
            }

            return await running.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Log.Warning($"Online services: {name}: {job} took longer than {limit.TotalSeconds:0.#} s and was given up.");
            return failed(SavedGameRequestStatus.TimeoutError);
        }
        catch (Exception e)
        {
            // A network or a server that fails is the player's world; anything else is a fault of ours, for the policy.
            if (e is HttpRequestException or IOException or JsonException or InvalidDataException or NotSupportedException)
            {
                Log.Error($"Online services: {name}: {job} failed: {e.GetType().Name}: {e.Message}");
            }
            else
            {
                Dispatcher.ReportFault($"Online services: {name}: {job}", e);
            }

            return failed(SavedGameRequestStatus.InternalError);
        }
    }
}
