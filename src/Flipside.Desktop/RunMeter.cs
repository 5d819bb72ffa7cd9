using System.Diagnostics;

namespace Flipside.Desktop;

/// <summary>
/// Measures a run for the report: the wall time of each step and each drawn frame, and the bytes the game thread
/// allocates per step once the first second of game time has passed (start-up work is not the steady state).
/// Recording allocates nothing.
/// </summary>
internal sealed class RunMeter
{
    private const double SteadyStateAfterSeconds = 1.0;

    // The first frames load shaders and fonts and warm the driver up; the CPU figure counts what follows.
    private const int WarmUpFrames = 120;

    private readonly TimingHistogram stepTimes = new();
    private readonly TimingHistogram renderTimes = new();

    // Counts rather than durations, in the same bins: a frame's count is exact up to 200.
    private readonly TimingHistogram drawCalls = new();
    private long drawCallsAtStart;
    private int gen0AtStart = GC.CollectionCount(0);
    private long stepStart;
    private long allocatedAtStepStart;
    private long renderStart;
    private TimeSpan cpuAtWarmUp;
    private TimeSpan cpuAtEnd;
    private long framesAtEnd;

    /// <summary>Steps measured.</summary>
    public long Steps => stepTimes.Count;

    /// <summary>Frames drawn.</summary>
    public long RenderedFrames => renderTimes.Count;

    /// <summary>Steps that counted towards the allocation figure.</summary>
    public long SteadySteps { get; private set; }

    /// <summary>Bytes allocated by those steps.</summary>
    public long SteadyBytes { get; private set; }

    /// <summary>Call just before a step.</summary>
    public void BeginStep()
    {
        allocatedAtStepStart = GC.GetAllocatedBytesForCurrentThread();
        stepStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Call just after a step, with the scene clock after it.</summary>
    public void EndStep(double sceneSeconds)
    {
        var end = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStepStart;
        stepTimes.Add(Stopwatch.GetElapsedTime(stepStart, end).TotalMilliseconds);
        if (sceneSeconds > SteadyStateAfterSeconds)
        {
            SteadySteps++;
            SteadyBytes += allocated;
        }
    }

    /// <summary>Call just before drawing a frame.</summary>
    public void BeginRender()
    {
        renderStart = Stopwatch.GetTimestamp();
        drawCallsAtStart = DrawCalls.Total;
    }

    /// <summary>Call once the frame is presented.</summary>
    public void EndRender()
    {
        renderTimes.Add(Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds);
        drawCalls.Add(DrawCalls.Total - drawCallsAtStart);
        if (renderTimes.Count == WarmUpFrames)
        {
            cpuAtWarmUp = ProcessCpuTime();
        }
    }

    /// <summary>Call once the last frame is drawn, before the window closes (closing costs CPU that no frame used).</summary>
    public void EndFrames()
    {
        framesAtEnd = renderTimes.Count;
        if (framesAtEnd > WarmUpFrames)
        {
            cpuAtEnd = ProcessCpuTime();
        }
    }

    /// <summary>
    /// CPU time of the whole process (every thread, the driver's included) per frame drawn after the first 120, in ms;
    /// 0 when fewer were drawn. Unlike wall times it barely moves when other work shares the machine.
    /// </summary>
    public double CpuMsPerFrame => framesAtEnd > WarmUpFrames ? (cpuAtEnd - cpuAtWarmUp).TotalMilliseconds / (framesAtEnd - WarmUpFrames) : 0;

    private static TimeSpan ProcessCpuTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>Median wall time of a step in ms.</summary>
    public double StepMsMedian => stepTimes.Percentile(0.5);

    /// <summary>99th percentile of a step's wall time in ms.</summary>
    public double StepMsP99 => stepTimes.Percentile(0.99);

    /// <summary>Median wall time of drawing a frame in ms (0 without a window).</summary>
    public double RenderMsMedian => renderTimes.Percentile(0.5);

    /// <summary>Median of the batches drawn a frame (0 headless): the frame's draw calls.</summary>
    public double DrawCallsMedian => Math.Floor(drawCalls.Percentile(0.5));

    /// <summary>99th percentile of a frame's drawing time in ms.</summary>
    public double RenderMsP99 => renderTimes.Percentile(0.99);

    /// <summary>Average bytes allocated per steady-state step.</summary>
    public double AllocatedBytesPerStep => SteadySteps == 0 ? 0 : (double)SteadyBytes / SteadySteps;

    /// <summary>Leaves the collections so far out of <see cref="Gen0Collections"/>: the host's own, of the start's garbage.</summary>
    public void LeaveOutCollectionsSoFar() => gen0AtStart = GC.CollectionCount(0);

    /// <summary>Generation-0 collections since the meter was made (or since <see cref="LeaveOutCollectionsSoFar"/>).</summary>
    public int Gen0Collections => GC.CollectionCount(0) - gen0AtStart;
}
