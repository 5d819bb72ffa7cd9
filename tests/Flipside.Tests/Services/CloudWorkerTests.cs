/*
 * Runs `CloudWorker` jobs against a real background thread and checks what reaches the game side.
 * Answers go through the `GameThreadQueue` set as the worker's dispatcher, so a callback adds to
 * `answers` only while the test thread drains that queue. The tests therefore wait for the worker
 * first and drain second, or do both in a loop through `Pump`. One test covers a time-out with
 * another job waiting behind it, the other the difference between an I/O failure and a programming
 * fault.
 */
using Flipside.Engine;
using Flipside.Services;
using Flipside.Services.CloudFolder;

namespace Flipside.Tests.Services;

public sealed class CloudWorkerTests
{
    private readonly GameThreadQueue queue = new();
    private readonly List<string> answers = new();

    /// <summary>
    /// Drains on the calling thread until the condition holds. The ten-second deadline turns a lost
    /// answer into a failed assertion instead of a hung run.
    /// </summary>
    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the worker never answered");
            queue.Drain();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void AJobPastItsTimeOutIsAnsweredOnceAndItsLateResultIsDiscardedWithALineWhileTheJobBehindItNeverRuns()
    {
        using var log = new ErrorLog();
        var worker = new CloudWorker("test") { Dispatcher = queue, Timeout = TimeSpan.FromMilliseconds(50) };
        using var release = new ManualResetEventSlim();
        var behindRan = false;
        // Holds the worker well past its 50 ms limit, so the job queued behind it cannot start and
        // must be answered by the time-out alone.
        worker.Run("slow commit", () => release.Wait(TimeSpan.FromSeconds(10)), (status, _) => answers.Add("slow " + status));
        worker.Run("queued commit", () => behindRan = true, (status, _) => answers.Add("queued " + status));
        Pump(() => answers.Count == 2);

        // Released only after both answers are in, so this result is certain to be late. The drain
        // that follows would deliver a second answer if the worker had posted one.
        release.Set();
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        queue.Drain();

        Assert.Equal(["slow TimeoutError", "queued TimeoutError"], answers);
        Assert.False(behindRan);
        Assert.Contains(log.Lines, l => l.Message.Contains("slow commit came back (Success) after its time-out; the late result is discarded"));
    }

    [Fact]
    public void AFaultOfOursInAJobAnswersAnInternalErrorAndFailsTheDrainUnderTestWhereAFolderFailureOnlyAnswers()
    {
        var worker = new CloudWorker("test") { Dispatcher = queue };
        worker.Run<int>("read profile", () => throw new IOException("No space left on device"), (status, _) => answers.Add(status.ToString()));
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        queue.Drain();

        worker.Run<int>("read profile", () => throw new InvalidOperationException("a bug"), (status, _) => answers.Add(status.ToString()));
        Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(10)));
        // The answer is still delivered in this drain, since `answers` ends with two entries; the
        // fault surfaces afterwards as an exception, which the `IOException` above did not cause.
        var e = Assert.Throws<CaughtFaultException>(queue.Drain);

        Assert.Equal("a bug", Assert.Single(e.InnerExceptions).Message);
        Assert.Equal([nameof(SavedGameRequestStatus.InternalError), nameof(SavedGameRequestStatus.InternalError)], answers);
    }
}
