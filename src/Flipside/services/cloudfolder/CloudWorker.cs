using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// One lane of the platform's file work off the game thread: jobs run one after another (so one instance never races
/// itself on the cloud folder), and each outcome is handed to the game thread through the dispatcher, exactly once:
/// the job's result, its failure status, or <see cref="SavedGameRequestStatus.TimeoutError"/> when the folder has not
/// answered within <see cref="Timeout"/> of the job's start (a hung network share). An answer that comes after a
/// time-out is dropped. While a job hangs past its limit the lane is stalled: the jobs waiting behind it, and those
/// queued until it returns, fail with a time-out at once and never run, so nothing waits on a folder that does not answer.
/// </summary>
internal sealed class CloudWorker(string name)
{
    private readonly object gate = new();
    private readonly Queue<Job> waiting = new();
    private GameThreadQueue? dispatcher;
    private bool busy;
    private bool stalled;

    /// <summary>How long a job may run before it fails with a time-out.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The seam through which tests put real-looking faults into the file work: called on the worker before each job with
    /// the job's name; it may throw (an <see cref="IOException"/> is an unreachable folder) or block (a folder that hangs).
    /// </summary>
    public Action<string>? Fault { get; set; }

    /// <summary>Told on the worker how each job went: its name and the error it failed with, or null.</summary>
    public Action<string, Exception?>? Observed { get; set; }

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
        var entry = new Job(job);
        entry.Body = () => work();
        entry.Deliver = (status, result) => queue.Enqueue(() => answer(status, status == SavedGameRequestStatus.Success ? (T?)result : default));
        lock (gate)
        {
            if (stalled)
            {
                Log.Warning($"Game services: {job} is not started: the cloud folder has not answered the {name} work before it.");
                entry.Answer(SavedGameRequestStatus.TimeoutError, null);
                return;
            }

            waiting.Enqueue(entry);
            if (busy)
            {
                return;
            }

            busy = true;
        }

        _ = Task.Factory.StartNew(Pump, CancellationToken.None, TaskCreationOptions.LongRunning, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Waits until every queued job has run (for tests and the exit), up to a limit; false when it had to give up.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return !busy;
                }
            }

            return true;
        }
    }

    private void Pump()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (!waiting.TryDequeue(out job!))
                {
                    busy = false;
                    stalled = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }

            if (job.IsAnswered)
            {
                continue;
            }

            Execute(job);
            lock (gate)
            {
                stalled = false;
            }
        }
    }

    private void Execute(Job job)
    {
        var timeout = Timeout;
        using var limit = new Timer(_ => TimedOut(job, timeout), null, timeout, System.Threading.Timeout.InfiniteTimeSpan);
        var status = SavedGameRequestStatus.Success;
        object? result = null;
        try
        {
            Fault?.Invoke(job.Name);
            result = job.Body!();
            if (!job.IsAnswered)
            {
                Observed?.Invoke(job.Name, null);
            }
        }
        catch (Exception e)
        {
            status = StatusOf(e);
            Observed?.Invoke(job.Name, e);

            // A folder that fails is the player's world; anything else is a fault of ours, for the policy.
            if (IsFileFailure(e))
            {
                Log.Warning($"Game services: {job.Name} failed ({status}): {e.Message}");
            }
            else
            {
                Dispatcher.ReportFault($"Game services: {job.Name} ({status})", e);
            }
        }

        // The game was told it failed when its time ran out; what came back later must not reach it.
        if (!job.Answer(status, result))
        {
            Log.Warning($"Game services: {job.Name} came back ({status}) after its time-out; the late result is discarded.");
        }
    }

    // Failures the cloud folder itself causes: unreachable, refusing, damaged, or a profile deleted under the game.
    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ProfileRemovedException or TimeoutException;

    private void TimedOut(Job job, TimeSpan timeout)
    {
        if (job.IsAnswered)
        {
            return;
        }

        Log.Warning($"Game services: {job.Name} got no answer from the cloud folder within {timeout.TotalSeconds:0.#} s.");
        Observed?.Invoke(job.Name, new TimeoutException());
        job.Answer(SavedGameRequestStatus.TimeoutError, null);
        Job[] behind;
        lock (gate)
        {
            stalled = true;
            behind = [.. waiting];
            waiting.Clear();
        }

        foreach (var other in behind)
        {
            other.Answer(SavedGameRequestStatus.TimeoutError, null);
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

    private sealed class Job(string name)
    {
        private int answered;

        public string Name { get; } = name;

        public Func<object?>? Body { get; set; }

        public Action<SavedGameRequestStatus, object?>? Deliver { get; set; }

        public bool IsAnswered => Volatile.Read(ref answered) == 1;

        // True when this was the job's answer; false when it had been answered already (a time-out).
        public bool Answer(SavedGameRequestStatus status, object? result)
        {
            if (Interlocked.Exchange(ref answered, 1) != 0)
            {
                return false;
            }

            Deliver!(status, result);
            return true;
        }
    }
}
