/*
 * Passes each claim from the request's async path to a worker thread and back through a Job, whose
 * Done task carries the outcome. VerifyAsync calls CheckAsync and counts the verdict; CheckAsync
 * refuses what the log alone can disprove, then queues the rest and awaits Done. Work, running on
 * each worker thread, takes one job at a time, plays it and completes Done. The counters are
 * shared by requests and workers, so they change only through Interlocked. Dispose ends the worker
 * loops through the stopping token.
 */
using System.Diagnostics;
using System.Threading.Channels;
using Flipside.Replays;

namespace Flipside.Server.Runs;

/// <summary>
/// Backs a score with its run: the run log is played again headless with the game's own assembly, and the score stands
/// only when the re-run reaches the log's result and the claimed distance. The re-runs go through a bounded queue to a
/// fixed pool of worker threads, so a burst of posts waits its turn instead of taking the machine. A score without a
/// log is refused.
/// </summary>
public sealed class ReplayRunVerifier : IRunVerifier, IDisposable
{
    private readonly Channel<Job> queue;
    private readonly Thread[] workers;
    private readonly ILogger<ReplayRunVerifier> log;
    private readonly CancellationTokenSource stopping = new();

    /// <summary>Starts the workers.</summary>
    public ReplayRunVerifier(ServerSettings settings, ILogger<ReplayRunVerifier> log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        // Wait mode makes a writer pause when the queue is full, so no job is dropped: with a
        // capacity of 64, the 65th unread job waits in WriteAsync for a slot.
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(settings.RunVerifyQueue) { FullMode = BoundedChannelFullMode.Wait });
        workers = new Thread[settings.RunVerifyWorkers];
        // The threads start last because Work reads the queue and the log at once.
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = $"run verifier {i + 1}" };
            workers[i].Start();
        }
    }

    /// <summary>Verifications done since the start, and their summed CPU time (the process's, while each ran).</summary>
    public (long Count, TimeSpan Cpu) Done => (Interlocked.Read(ref done), TimeSpan.FromTicks(Interlocked.Read(ref cpuTicks)));

    private long done;
    /// <summary>
    /// Each run adds the whole process's CPU time, so overlapping runs count each other's: two side
    /// by side using 1 s each add about 2 s apiece, 4 s in all.
    /// </summary>
    private long cpuTicks;
    private long waiting;
    private long accepted;
    private long refused;

    /// <inheritdoc/>
    public RunVerificationCounts Counts => new("replay", Interlocked.Read(ref waiting), Interlocked.Read(ref accepted), Interlocked.Read(ref refused));

    /// <inheritdoc/>
    public async ValueTask<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(claim);
        var verdict = await CheckAsync(claim, ct).ConfigureAwait(false);
        // A cancelled claim throws out of CheckAsync before this point and counts as neither
        // accepted nor refused.
        if (verdict.Accepted)
        {
            Interlocked.Increment(ref accepted);
        }
        else
        {
            Interlocked.Increment(ref refused);
        }

        if (!verdict.Accepted)
        {
            log.LogWarning("Refused the score {Score} of player {Player} on {Board}: {Reason}", claim.Score, claim.PlayerId, claim.Board, verdict.Reason);
        }

        return verdict;
    }

    private async ValueTask<RunVerdict> CheckAsync(RunClaim claim, CancellationToken ct)
    {
        if (claim.RunLog is null)
        {
            return RunVerdict.Reject("A score needs its run log: the boards hold only runs the server has played again.");
        }

        RunLog run;
        try
        {
            run = RunLog.Parse(claim.RunLog, "the run log");
        }
        catch (RunLogException e)
        {
            return RunVerdict.Reject(e.Message);
        }

        // Comparing with the log's own result costs no re-run: a claim of 1200 against a logged
        // 1180 ends here, without taking a queue slot.
        if (run.Result.Distance != claim.Score)
        {
            return RunVerdict.Reject($"The score claims {claim.Score} m; the run log's result is {run.Result.Distance} m.");
        }

        if (run.Header.Assist < 1f)
        {
            return RunVerdict.Reject("A run played with the assist counts for the player's statistics, not for the boards.");
        }

        var job = new Job(run, ct);
        ReplayOutcome outcome;
        // Counted before the write, so posts held back by a full queue are included as well as
        // those queued or playing.
        Interlocked.Increment(ref waiting);
        try
        {
            await queue.Writer.WriteAsync(job, ct).ConfigureAwait(false);
            outcome = await job.Done.Task.WaitAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            // A claim given up on (its poster went away) may still sit in the queue; it is skipped there, and is in
            // hand no longer.
            Interlocked.Decrement(ref waiting);
        }

        if (!outcome.Matches)
        {
            return RunVerdict.Reject($"The run did not play again as logged: {outcome.Reason}");
        }

        // The claim carries no souls, so the replayed souls are checked against the log and only
        // the distance against the claim.
        return outcome.Result.Distance == claim.Score && outcome.Result.Souls == run.Result.Souls
            ? RunVerdict.Accept()
            : RunVerdict.Reject($"The run played again reached {outcome.Result.Distance} m and {outcome.Result.Souls} souls; the claim is {claim.Score} m and {run.Result.Souls} souls.");
    }

    private void Work()
    {
        var reader = queue.Reader;
        while (!stopping.IsCancellationRequested)
        {
            Job job;
            try
            {
                // Several workers can wake for one job; those whose TryRead finds nothing go round
                // again. Blocking is fine here, as the thread is the worker's own.
                if (!reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult() || !reader.TryRead(out job!))
                {
                    continue;
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // An abandoned job keeps its slot until a worker reaches it, then costs no replay.
            if (job.Cancel.IsCancellationRequested)
            {
                job.Done.TrySetCanceled(job.Cancel);
                continue;
            }

            try
            {
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                var outcome = RunVerifier.Verify(job.Run, cancel: job.Cancel);
                var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
                Interlocked.Increment(ref done);
                Interlocked.Add(ref cpuTicks, used.Ticks);
                log.LogInformation("Played a run of {Steps} steps again in {Wall} ms ({Cpu} ms of CPU): {Verdict}", job.Run.Result.Steps, wall.ElapsedMilliseconds, (long)used.TotalMilliseconds, outcome.Verdict);
                job.Done.TrySetResult(outcome);
            }
            catch (OperationCanceledException)
            {
                job.Done.TrySetCanceled(job.Cancel);
            }
            catch (Exception e)
            {
                log.LogError(e, "A run could not be played again.");
                // A fault becomes an unmatched outcome, so the poster gets a refusal and the
                // worker lives on for the next job.
                job.Done.TrySetResult(new ReplayOutcome(new RunLogResult(), false, "The server could not play the run again."));
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // Cancelling first wakes idle workers and ends their loops. A replay under way watches
        // only its job's token, so each Join waits up to 5 s for it.
        stopping.Cancel();
        queue.Writer.TryComplete();
        foreach (var w in workers)
        {
            w.Join(TimeSpan.FromSeconds(5));
        }

        stopping.Dispose();
    }

    private sealed record Job(RunLog Run, CancellationToken Cancel)
    {
        /// <summary>
        /// Asynchronous continuations keep the awaiting request's code off the worker thread that
        /// completes the task.
        /// </summary>
        public TaskCompletionSource<ReplayOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
