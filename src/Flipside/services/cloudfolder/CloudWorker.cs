using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// Runs the platform's file work off the game thread, one job after another (so one instance never races itself on the
/// cloud folder), and hands each outcome to the game thread through the dispatcher, exactly once: the job's result, its
/// failure status, or <see cref="SavedGameRequestStatus.TimeoutError"/> when the folder has not answered within
/// <see cref="Timeout"/> of the request (a hung network share); an answer that comes after a time-out is dropped.
/// </summary>
internal sealed class CloudWorker
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private GameThreadQueue? dispatcher;

    /// <summary>How long a request may wait for the folder before it fails with a time-out.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The seam through which tests put real-looking faults into the file work: called on the worker before each job with
    /// the job's name; it may throw (an <see cref="IOException"/> is an unreachable folder) or block (a folder that hangs).
    /// </summary>
    public Action<string>? Fault { get; set; }

    /// <summary>The queue results are handed to; set at activation.</summary>
    public GameThreadQueue Dispatcher
    {
        get => dispatcher ?? throw new InvalidOperationException("The game-services platform must be activated before it is used.");
        set => dispatcher = value;
    }

    /// <summary>Queues a job; the answer runs on the game thread with the status and, on success, the job's result.</summary>
    public void Run<T>(string job, Func<T> work, Action<SavedGameRequestStatus, T?> answer)
    {
        var queue = Dispatcher;
        var answered = 0;
        void Answer(SavedGameRequestStatus status, T? result)
        {
            if (Interlocked.Exchange(ref answered, 1) == 0)
            {
                queue.Enqueue(() => answer(status, result));
            }
        }

        var timeout = Timeout;
        _ = Task.Delay(timeout).ContinueWith(
            _ =>
            {
                if (Volatile.Read(ref answered) == 0)
                {
                    Log.Warning($"Game services: {job} got no answer from the cloud folder within {timeout.TotalSeconds:0.#} s.");
                }

                Answer(SavedGameRequestStatus.TimeoutError, default);
            },
            System.Threading.Tasks.TaskScheduler.Default);

        lock (gate)
        {
            tail = tail.ContinueWith(_ => Execute(job, work, Answer), System.Threading.Tasks.TaskScheduler.Default);
        }
    }

    /// <summary>Waits until every queued job has run (for tests and the exit), up to a limit; false when it had to give up.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task last;
        lock (gate)
        {
            last = tail;
        }

        return last.Wait(limit);
    }

    private void Execute<T>(string job, Func<T> work, Action<SavedGameRequestStatus, T?> answer)
    {
        try
        {
            Fault?.Invoke(job);
            answer(SavedGameRequestStatus.Success, work());
        }
        catch (Exception e)
        {
            var status = StatusOf(e);
            Log.Warning($"Game services: {job} failed ({status}): {e.Message}");
            answer(status, default);
        }
    }

    /// <summary>The failure status a file error stands for.</summary>
    public static SavedGameRequestStatus StatusOf(Exception e) => e switch
    {
        ProfileRemovedException => SavedGameRequestStatus.AuthenticationError,
        InvalidDataException => SavedGameRequestStatus.BadInputError,
        TimeoutException => SavedGameRequestStatus.TimeoutError,
        _ => SavedGameRequestStatus.InternalError,
    };
}
