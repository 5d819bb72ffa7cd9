using System.Diagnostics;
using System.Globalization;

namespace Flipside.ServerBench;

/// <summary>Latency samples and their percentiles, in milliseconds.</summary>
public sealed class Percentiles(int capacity)
{
    private readonly List<double> samples = new(capacity);

    /// <summary>Adds the time since a Stopwatch timestamp.</summary>
    public void Since(long start) => samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

    /// <summary>Adds a sample in milliseconds.</summary>
    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>Samples so far.</summary>
    public int Count => samples.Count;

    /// <summary>The p-th percentile.</summary>
    public double At(double p)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }
        var sorted = samples.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100 * sorted.Length) - 1)];
    }

    /// <summary>One line: median, p99, max.</summary>
    public string Line(string what) => string.Create(CultureInfo.InvariantCulture,
        $"{what,-44} p50 {At(50),8:F4} ms   p99 {At(99),8:F4} ms   max {At(100),8:F3} ms   ({Count} samples)");
}
