using System.Diagnostics;
using Flipside.Audio;
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

/// <summary>
/// The ring between the game's bursts of sound and the device's pulls, on a simulated clock: the drawn frames' cadence,
/// the device's period, drift between the clocks and a stall.
/// </summary>
public sealed class AudioRingTests
{
    private const int StepFrames = AudioMixer.SampleRate / 120;

    /// <summary>Runs the game at a frame rate (steps owed per drawn frame, as the fixed-step clock owes them) against a device pulling a period.</summary>
    private static (AudioRing Ring, float[] Heard) Simulate(double frameHz, int pullFrames, double seconds, double producerSpeed = 1.0, double stallAt = -1, double stallSeconds = 0)
    {
        var ring = new AudioRing();
        var step = new float[StepFrames * 2];
        var pull = new float[pullFrames * 2];
        var heard = new List<float>();
        double owed = 0;
        var nextFrame = 0.0;
        var nextPull = 0.0;
        var pullPeriod = pullFrames / (double)AudioMixer.SampleRate;
        long sample = 0;
        var warm = false;
        while (Math.Min(nextFrame, nextPull) < seconds)
        {
            // The first two seconds settle the ring; the figures are of the steady state after them.
            if (!warm && nextPull >= 2)
            {
                warm = true;
                ring.ClearStatistics();
                heard.Clear();
            }

            if (nextFrame <= nextPull)
            {
                var now = nextFrame;
                var gap = 1.0 / frameHz;
                if (stallAt >= 0 && now >= stallAt && now < stallAt + gap)
                {
                    gap += stallSeconds;
                }

                owed += gap * 120 * producerSpeed;
                var steps = Math.Min(8, (int)owed);
                owed -= steps;
                for (var s = 0; s < steps; s++)
                {
                    // A ramp, so what is heard shows the order and any jump in it.
                    for (var f = 0; f < StepFrames; f++, sample++)
                    {
                        step[f * 2] = step[(f * 2) + 1] = sample / 1_000_000f;
                    }

                    ring.Write(step, (long)(now * Stopwatch.Frequency) + s);
                }

                nextFrame += gap;
            }
            else
            {
                ring.Read(pull);
                for (var f = 0; f < pullFrames; f++)
                {
                    heard.Add(pull[f * 2]);
                }

                nextPull += pullPeriod;
            }
        }

        return (ring, heard.ToArray());
    }

    [Theory]
    [InlineData(60, 480)]
    [InlineData(60, 341)]
    [InlineData(144, 480)]
    public void AtASteadyFrameRateTheSoundFlowsWithoutGapsAndWaitsAtMost30MillisecondsForTheDevice(double frameHz, int pullFrames)
    {
        var (ring, heard) = Simulate(frameHz, pullFrames, 20);

        Assert.Equal(0, ring.Underruns);
        Assert.Equal(0, ring.SkippedFrames);
        Assert.True(ring.LatencyPercentile(1) <= 30, $"latency {ring.LatencyPercentile(0.5)} ms median, {ring.LatencyPercentile(1)} ms at most");
        for (var i = 1; i < heard.Length; i++)
        {
            // The ramp climbs a millionth a frame (read a hair faster or slower, within the floats' precision).
            var d = heard[i] - heard[i - 1];
            Assert.True(d is > 0.5e-6f and < 1.5e-6f, $"a jump of {d} at {i}");
        }
    }

    [Theory]
    [InlineData(1.002)]
    [InlineData(0.998)]
    public void ClocksThatDriftApartAreFollowedWithoutGapsOrSkips(double producerSpeed)
    {
        var (ring, _) = Simulate(60, 480, 60, producerSpeed);

        Assert.Equal(0, ring.Underruns);
        Assert.Equal(0, ring.SkippedFrames);
        Assert.True(ring.LatencyPercentile(1) <= 30, $"latency {ring.LatencyPercentile(0.5)} ms median, {ring.LatencyPercentile(1)} ms at most");
    }

    [Fact]
    public void AfterAStallTheOwedSoundIsSkippedAndTheLatencyComesBack()
    {
        var (ring, _) = Simulate(60, 480, 20, stallAt: 5, stallSeconds: 0.25);

        Assert.True(ring.SkippedFrames > 0);
        Assert.InRange(ring.LatencyPercentile(0.9), 0, 30);
    }
}
