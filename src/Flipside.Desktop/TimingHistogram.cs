namespace Flipside.Desktop;

/// <summary>
/// Durations in milliseconds gathered into fixed bins of 0.01 ms up to 200 ms (and one bin above), so that recording never
/// allocates however long the run. Percentiles are read at the bin's upper edge, or the largest value for the last bin.
/// </summary>
internal sealed class TimingHistogram
{
    private const double BinMs = 0.01;
    private const int BinCount = 20_000;
    private readonly long[] bins = new long[BinCount + 1];
    private double max;

    /// <summary>How many durations were recorded.</summary>
    public long Count { get; private set; }

    /// <summary>Records one duration.</summary>
    public void Add(double milliseconds)
    {
        if (double.IsNaN(milliseconds) || milliseconds < 0)
        {
            milliseconds = 0;
        }

        var bin = (int)Math.Min(BinCount, Math.Floor(milliseconds / BinMs));
        bins[bin]++;
        Count++;
        if (milliseconds > max)
        {
            max = milliseconds;
        }
    }

    /// <summary>The duration below which a fraction (0 to 1) of the records lie; 0 when nothing was recorded.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count);
        rank = Math.Max(1, rank);
        long seen = 0;
        for (var i = 0; i <= BinCount; i++)
        {
            seen += bins[i];
            if (seen >= rank)
            {
                return i == BinCount ? max : Math.Min(max, (i + 1) * BinMs);
            }
        }

        return max;
    }
}
