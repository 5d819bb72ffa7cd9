/*
 * Checks the pseudo-random distribution, whose success chance is its factor times the number of
 * the current try, and the array picks that draw from a shared random source. Factor and rate are
 * tested in both directions: FindFactor searches for the factor of a wanted chance, and
 * GetChanceForFactor works out the long-run rate that a factor gives. Other tests draw from seeded
 * instances, so their results repeat from run to run.
 */
using Flipside.Engine;
using Flipside.Track;

namespace Flipside.Tests.Track;

public class PseudoRandomDistributionTests
{
    [Fact]
    public void FromChanceFindsTheFactorForAQuarter()
    {
        var prd = PseudoRandomDistribution.FromChance(0.25, 1e-05);

        // Exact equality holds because the factor is a binary fraction, 5553/65536, as repeated
        // halving of the unit range produces.
        Assert.Equal(0.0847320556640625, prd.RandomFactor);
        // 1 / 0.0847 is about 11.8, so by the twelfth try the chance has reached 1.
        Assert.Equal(12, prd.MaxIndex);
        Assert.Equal(0.2499981, PseudoRandomDistribution.GetChanceForFactor(prd.RandomFactor, 1e-05), 7);
    }

    [Fact]
    public void AHalfFactorGivesTwoThirdsAndIsFoundWithoutBisection()
    {
        // With 0.5, half the runs end on try 1 and the rest on try 2, a mean of 1.5 tries and so a
        // rate of 2/3. The small excess lies within the 1e-05 tolerance.
        Assert.Equal(0.6666679, PseudoRandomDistribution.GetChanceForFactor(0.5, 1e-05), 7);
        Assert.Equal(0.5, PseudoRandomDistribution.FindFactor(2.0 / 3.0, 1e-05));
        Assert.Equal(1.0, PseudoRandomDistribution.GetChanceForFactor(1.0, 1e-05));
    }

    [Fact]
    public void LongRunRateMatchesTheNominalChance()
    {
        var prd = PseudoRandomDistribution.FromChance(0.25, 1e-05, seed: 12345);
        const int trials = 1_000_000;
        var successes = 0;
        for (var i = 0; i < trials; i++)
        {
            successes += prd.Next() ? 1 : 0;
        }

        // The factor is only about 0.085, so a rate near 0.25 shows that the chance really grows
        // between successes.
        Assert.InRange(successes / (double)trials, 0.248, 0.252);
    }

    [Fact]
    public void TheChanceGrowsWithEveryFailureAndResetsOnSuccess()
    {
        var prd = new PseudoRandomDistribution(0.5, seed: 3);
        for (var i = 0; i < 200; i++)
        {
            var before = prd.TryIndex;
            var success = prd.Next();
            // Try 2 has a chance of 2 × 0.5 = 1, so a failure is possible only on try 1.
            Assert.True(success || before == 1, "with C = 0.5 the second trial after a failure always succeeds");
            Assert.Equal(success ? 1 : before + 1, prd.TryIndex);
        }

        var forced = new PseudoRandomDistribution(0.0847320556640625, seed: 3);
        // An unforced first try would succeed only about 8% of the time. The forced success must
        // also reset the index like any other.
        forced.ForceProc();
        Assert.True(forced.Next());
        Assert.Equal(1, forced.TryIndex);
    }

    [Fact]
    public void NextAllocatesNothing()
    {
        var prd = PseudoRandomDistribution.FromChance(0.25, 1e-05, seed: 1);
        // One draw before the counter is read keeps any first-call allocation out of the
        // measurement.
        prd.Next();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            prd.Next();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.1)]
    [InlineData(1.5)]
    [InlineData(double.NaN)]
    public void FactorsOutsideTheUnitRangeAreRefused(double factor) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PseudoRandomDistribution(factor));

    [Fact]
    public void ArrayPicksCoverEmptySingleAndFilteredArrays()
    {
        var random = new SharedRandom(5);
        Assert.Null(ArrayExt.Random(Array.Empty<string>(), random));
        Assert.Equal("only", ArrayExt.Random(new[] { "only" }, random));
        Assert.Null(ArrayExt.Random(new[] { "a", "b" }, s => s == "z", random));
        Assert.Null(ArrayExt.Random(Array.Empty<string>(), s => true, random));

        // With three candidates left, 200 picks miss one of them with a chance of about (2/3)^200,
        // so the set shows both full coverage and that "b" is left out.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 200; i++)
        {
            seen.Add(ArrayExt.Random(new[] { "a", "b", "c", "d" }, s => s != "b", random));
        }

        Assert.Equal(new HashSet<string?> { "a", "c", "d" }, seen);
    }

    public static TheoryData<int> WholePercentages() => new(Enumerable.Range(1, 100));

    [Theory]
    [MemberData(nameof(WholePercentages))]
    public void EveryWholePercentageFindsAFactorWhoseRateIsNearTheChance(int percent)
    {
        var chance = percent / 100.0;
        var c = PseudoRandomDistribution.FindFactor(chance, PseudoRandomDistribution.StandardError);
        var miss = Math.Abs(PseudoRandomDistribution.GetChanceForFactor(c, PseudoRandomDistribution.StandardError) - chance);
        // double.Epsilon is the smallest positive double, so this refuses a factor of zero but
        // allows 1, which 100% needs.
        Assert.InRange(c, double.Epsilon, 1.0);
        // The allowed miss is a tenth of a percentage point, narrower than the step between
        // neighbouring cases.
        Assert.True(miss <= 1e-3, $"{percent}%: the rate misses by {miss}");
    }
}
