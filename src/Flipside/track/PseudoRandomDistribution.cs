namespace Flipside.Track;

/// <summary>
/// Yes/no trials whose chance grows by a constant C with every failure and falls back to C after a success, so droughts
/// and streaks are rare while the long-run success rate still equals the nominal chance.
/// </summary>
public sealed class PseudoRandomDistribution
{
    /// <summary>The tolerance of the chance computation that the spawner uses.</summary>
    public const double StandardError = 1e-05;

    private Random rng;
    private readonly double randomFactor;
    private readonly int maxIndex;
    private int tryIndex;

    /// <summary>Makes a distribution with the chance C added per failed trial, drawing from a clock-seeded generator.</summary>
    public PseudoRandomDistribution(double factor)
        : this(factor, null)
    {
    }

    /// <summary>Makes a distribution with the chance C added per failed trial; a seed makes its draws reproducible.</summary>
    public PseudoRandomDistribution(double factor, int? seed)
    {
        if (!(factor > 0.0 && factor <= 1.0))
        {
            throw new ArgumentOutOfRangeException(nameof(factor), factor, "The chance added per trial must be in (0, 1].");
        }

        rng = seed is { } s ? new Random(s) : new Random();
        randomFactor = factor;
        tryIndex = 1;
        maxIndex = (int)Math.Ceiling(1.0 / factor);
    }

    /// <summary>C, the chance added per failed trial.</summary>
    public double RandomFactor => randomFactor;

    /// <summary>The number of the coming trial since the last success (1 right after one).</summary>
    public int TryIndex => tryIndex;

    /// <summary>The first trial number whose chance reaches 1.</summary>
    public int MaxIndex => maxIndex;

    /// <summary>Runs one trial.</summary>
    public bool Next()
    {
        var r = rng.NextDouble();
        var success = r <= randomFactor * tryIndex;
        tryIndex = success ? 1 : tryIndex + 1;
        return success;
    }

    /// <summary>
    /// Starts the draws again from a seed, at a given trial number: a recorded run begins from exactly the state its
    /// first trial saw.
    /// </summary>
    public void Reseed(int seed, int nextTry)
    {
        rng = new Random(seed);
        tryIndex = Math.Clamp(nextTry, 1, maxIndex);
    }

    /// <summary>Makes the coming trial certain.</summary>
    public void ForceProc() => tryIndex = maxIndex;

    /// <summary>A distribution whose long-run success rate is within the error of the chance.</summary>
    public static PseudoRandomDistribution FromChance(double chance, double error, int? seed = null) =>
        new(FindFactor(chance, error), seed);

    /// <summary>C for a wanted long-run success rate, by bisection over [0, 1] starting at the midpoint.</summary>
    public static double FindFactor(double desiredChance, double error)
    {
        if (!(desiredChance > 0.0 && desiredChance <= 1.0))
        {
            throw new ArgumentOutOfRangeException(nameof(desiredChance), desiredChance, "The chance must be in (0, 1].");
        }

        if (!(error > 0.0))
        {
            throw new ArgumentOutOfRangeException(nameof(error), error, "The tolerance must be greater than 0.");
        }

        var c = 0.5;
        var d = desiredChance - GetChanceForFactor(0.5, error);
        if (d == 0.0 || Math.Abs(d) <= error)
        {
            return 0.5;
        }

        // The computed rate stops iterating wherever two trials agree, so it can jump across the target between two
        // neighbouring factors and never come within the error of it. The bisection then ends when its interval
        // stops shrinking, with the factor whose rate came nearest.
        double lo = 0.0, hi = 1.0;
        var best = c;
        var bestMiss = Math.Abs(d);
        do
        {
            if (d > 0.0)
            {
                lo = c;
            }
            else
            {
                hi = c;
            }

            var next = (lo + hi) * 0.5;
            if (next <= lo || next >= hi)
            {
                return best;
            }

            c = next;
            d = desiredChance - GetChanceForFactor(c, error);
            if (Math.Abs(d) < bestMiss)
            {
                best = c;
                bestMiss = Math.Abs(d);
            }
        }
        while (d != 0.0 && Math.Abs(d) > error);

        return c;
    }

    /// <summary>The long-run success rate of a distribution with C = factor, iterated until two trials agree within the error.</summary>
    public static double GetChanceForFactor(double factor, double error)
    {
        var n = (int)Math.Ceiling(1.0 / factor) + 1;
        var v1 = new double[n];
        for (var i = 0; i < n; i++)
        {
            v1[i] = Math.Min(1.0, (i + 1) * factor);
        }

        var v2 = new double[2, n];
        v2[0, 0] = 1.0;
        int cur = 1, prev = 0, t = 1;
        do
        {
            v2[cur, 0] = SumProduct(v1, v2, prev);
            var top = Math.Min(t, n - 1);
            for (var k = 1; k <= top; k++)
            {
                v2[cur, k] = (1.0 - v1[k - 1]) * v2[prev, k - 1];
            }

            t++;
            cur = t % 2;
            prev = 1 - cur;
        }
        while (Math.Abs(v2[0, 0] - v2[1, 0]) > error);

        return (v2[0, 0] + v2[1, 0]) * 0.5;
    }

    internal static double SumProduct(double[] v1, double[,] v2, int v2Row)
    {
        var sum = 0.0;
        for (var i = 0; i < v1.Length; i++)
        {
            sum += v1[i] * v2[v2Row, i];
        }

        return sum;
    }
}
