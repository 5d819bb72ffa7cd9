using System.Diagnostics;
using Flipside.Audio;

namespace Flipside.Desktop;

/// <summary>
/// The ring of samples between the game, which makes its sound in bursts of a few steps before each drawn frame, and
/// the sound device, which pulls it on its own thread. It is kept as short as the bursts allow: on average half the
/// longest recent time between bursts, one device pull and a margin wait in it, so the first sound of a burst (where a
/// step's input is heard) waits only about a pull and the margin. The device side reads a hair faster or slower to hold that average (the two clocks drift
/// apart otherwise), and after a stall it skips the sound it owes rather than play it late. One thread writes, one reads.
/// </summary>
internal sealed class AudioRing
{
    /// <summary>
    /// What is left waiting, beyond one pull, when the next burst comes: one step's sound, for the drawn frame now and
    /// then that owes a step fewer (the display's clock and the game's never quite agree), and a little jitter.
    /// </summary>
    public const int MarginFrames = 464;

    /// <summary>The least kept waiting on average.</summary>
    public const int MinimumTargetFrames = 384;

    /// <summary>The most kept waiting on average, however long the drawn frames.</summary>
    public const int MaximumTargetFrames = 2048;

    /// <summary>More than this over the target at a pull (the game caught up after a stall), and the pull skips to the target.</summary>
    public const int SkipFrames = 1600;

    // A tenth of a second without sound from the game is a stall, not the frame rate.
    private const int StallFrames = AudioMixer.SampleRate / 10;

    // A power of two, far above what is ever kept waiting.
    private const int RingFrames = 8192;

    // The most the device's reading speed is bent to follow the game's clock: 0.3 %, a fraction of a note.
    private const double MaximumRateChange = 0.003;

    private readonly float[] ring = new float[RingFrames * AudioMixer.Channels];
    private readonly int[] latencyMs = new int[101];
    private long written;
    private long read;
    private double readFraction;
    private double averageWaiting = MinimumTargetFrames;
    private bool primed;
    private int lastPull;
    private int burstTarget = MarginFrames;
    private long lastWriteTicks = long.MinValue / 2;
    private int burstFrames;
    private double largestGap;
    private long lastBurstTicks = long.MinValue / 2;

    /// <summary>Pulls that found too little sound waiting (the device played silence for the rest).</summary>
    public long Underruns { get; private set; }

    /// <summary>Frames skipped because the game fell behind and caught up.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>The frames of the last pull.</summary>
    public int LastPull => Volatile.Read(ref lastPull);

    /// <summary>
    /// How long the first sound of each burst waited in the ring before the device took it, in whole milliseconds (the
    /// last bucket holds a tenth of a second and more). The sound of a step's input is at the start of the burst after
    /// it; the device then adds its own period (<see cref="LastPull"/>) before it is heard.
    /// </summary>
    public ReadOnlySpan<int> LatencyHistogram => latencyMs;

    /// <summary>Adds the game's next frames; <paramref name="nowTicks"/> is the <see cref="Stopwatch"/> time of the write.</summary>
    public void Write(ReadOnlySpan<float> samples, long nowTicks)
    {
        var frames = samples.Length / AudioMixer.Channels;
        var start = Volatile.Read(ref written);
        var waiting = (int)(start - Volatile.Read(ref read));

        // The blocks of one burst come microseconds apart; a gap of a millisecond starts the next burst.
        if (nowTicks - lastWriteTicks > Stopwatch.Frequency / 1000)
        {
            BeginBurst(waiting, nowTicks);
        }

        lastWriteTicks = nowTicks;
        burstFrames += frames;
        var free = RingFrames - waiting;
        if (frames > free)
        {
            // The device has stopped pulling (a stall, a lost device): keep the newest sound in what fits.
            samples = samples[((frames - free) * AudioMixer.Channels)..];
            frames = free;
        }

        for (var f = 0; f < frames; f++)
        {
            var at = (int)((start + f) & (RingFrames - 1)) * AudioMixer.Channels;
            ring[at] = samples[f * AudioMixer.Channels];
            ring[at + 1] = samples[(f * AudioMixer.Channels) + 1];
        }

        Volatile.Write(ref written, start + frames);
    }

    /// <summary>Fills a device buffer of interleaved stereo frames (silence where there is nothing to play).</summary>
    public void Read(Span<float> output)
    {
        var wanted = output.Length / AudioMixer.Channels;
        Volatile.Write(ref lastPull, wanted);
        var end = Volatile.Read(ref written);
        var start = read;
        var waiting = (int)(end - start);
        // A pull takes a whole device period at once, so that much, and the margin, must still be there before a burst.
        var target = Math.Clamp(wanted + Volatile.Read(ref burstTarget), MinimumTargetFrames, MaximumTargetFrames);
        if (!primed && waiting < target)
        {
            output.Clear();
            return;
        }

        if (!primed)
        {
            primed = true;
            averageWaiting = waiting;
        }

        if (waiting > target + SkipFrames)
        {
            SkippedFrames += waiting - target;
            start = end - target;
            waiting = target;
            averageWaiting = target;
        }

        // About a second of memory: the saw-tooth of the game's bursts averages out, the clocks' drift does not.
        averageWaiting += (waiting - averageWaiting) * 0.01;
        var rate = 1.0 + Math.Clamp((averageWaiting - target) * 1e-4, -MaximumRateChange, MaximumRateChange);

        var position = readFraction;
        var f = 0;
        for (; f < wanted; f++)
        {
            var whole = (int)position;
            if (whole + 1 >= waiting)
            {
                break;
            }

            var frac = (float)(position - whole);
            var a = (int)((start + whole) & (RingFrames - 1)) * AudioMixer.Channels;
            var b = (int)((start + whole + 1) & (RingFrames - 1)) * AudioMixer.Channels;
            output[f * AudioMixer.Channels] = ring[a] + ((ring[b] - ring[a]) * frac);
            output[(f * AudioMixer.Channels) + 1] = ring[a + 1] + ((ring[b + 1] - ring[a + 1]) * frac);
            position += rate;
        }

        if (f < wanted)
        {
            output[(f * AudioMixer.Channels)..].Clear();
            Underruns++;
            primed = false;
        }

        var consumed = (long)position;
        readFraction = position - consumed;
        Volatile.Write(ref read, start + consumed);
    }

    private void BeginBurst(int waiting, long nowTicks)
    {
        if (primed)
        {
            var ms = waiting * 1000 / AudioMixer.SampleRate;
            latencyMs[Math.Min(ms, latencyMs.Length - 1)]++;
        }

        // The longest recent wait for a burst, forgotten over a few seconds, sets how much must be there to bridge the
        // next one: a burst at every drawn frame, or a frame now and then that owed no step. A stall is no cadence to
        // follow (the pull after it skips what is owed), so it leaves the figure alone.
        var gap = (nowTicks - lastBurstTicks) * (double)AudioMixer.SampleRate / Stopwatch.Frequency;
        lastBurstTicks = nowTicks;
        if (gap < StallFrames)
        {
            largestGap = Math.Max(Math.Max(gap, burstFrames), largestGap * 0.995);
        }

        burstFrames = 0;
        Volatile.Write(ref burstTarget, MarginFrames + (int)(largestGap / 2));
    }

    /// <summary>Forgets the latency measured so far (the first frames of a session, while everything loads, say little).</summary>
    public void ClearStatistics()
    {
        Array.Clear(latencyMs);
        Underruns = 0;
        SkippedFrames = 0;
    }

    /// <summary>The given share of the bursts waited at most this many milliseconds.</summary>
    public int LatencyPercentile(double share)
    {
        var total = 0;
        foreach (var n in latencyMs)
        {
            total += n;
        }

        var seen = 0;
        for (var ms = 0; ms < latencyMs.Length; ms++)
        {
            seen += latencyMs[ms];
            if (total > 0 && seen >= total * share)
            {
                return ms;
            }
        }

        return 0;
    }
}
