/*
 * Checks the values a run record derives from its raw counters: souls, jumps, played time and the
 * rounded distances. Each test fills a record through its initializer and reads the derived
 * properties.
 */
using Flipside.Run;

namespace Flipside.Tests.Run;

public sealed class RunInfoTests
{
    [Fact]
    public void AClearedRecordDerivesZeroEverywhereAndNoMultipliedSoulsBeforeTheEnd()
    {
        // SoulMultiplier is left unset and so is 0, which makes the product (4 + 2) * 0 = 0
        // although souls were collected.
        var run = new RunInfo { LightSouls = 4, DarkSouls = 2, RegularRunDistance = 30f, ExtraLife = RunInfo.ExtraLifeType.Souls };
        Assert.Equal(0, run.SoulsWithMultiplier);
        run.Clear();
        Assert.Equal(default, run);
        Assert.Equal(RunInfo.ExtraLifeType.None, run.ExtraLife);
        Assert.Equal(
            [0, 0, 0, 0, 0, 0, 0],
            new[] { run.Souls, run.SoulsWithMultiplier, run.Jumps, run.RoundedRunDistance, run.RoundedPartialRunDistance, run.RoundedBonusRunDistance, (int)run.PlayedTime });
    }

    /// <summary>
    /// The first row tells the two orders apart: 10 + 5 = 15, while flooring the sum 16.2 would
    /// give 16.
    /// </summary>
    [Theory]
    [InlineData(10.6f, 5.6f, 15)]
    [InlineData(0.99f, 0.99f, 0)]
    [InlineData(1f, 0f, 1)]
    [InlineData(299.999f, 0.5f, 299)]
    public void EachSideIsFlooredBeforeTheSidesAreAdded(float regular, float inverted, int rounded)
    {
        var run = new RunInfo { RegularRunDistance = regular, InvertedRunDistance = inverted };
        Assert.Equal(rounded, run.RoundedRunDistance);
    }

    /// <summary>
    /// In the first row 13 * 1.5 = 19.5 is cut to 19; a multiplier of 0 wipes out the souls.
    /// </summary>
    [Theory]
    [InlineData(7, 6, 1.5f, 19)]
    [InlineData(1, 0, 1.5f, 1)]
    [InlineData(3, 3, 1f, 6)]
    [InlineData(5, 5, 0f, 0)]
    public void MultipliedSoulsFloorOnceAfterTheProductOfTheSum(int light, int dark, float multiplier, int expected)
    {
        var run = new RunInfo { LightSouls = light, DarkSouls = dark, SoulMultiplier = multiplier };
        Assert.Equal(light + dark, run.Souls);
        Assert.Equal(expected, run.SoulsWithMultiplier);
    }

    [Fact]
    public void AContinuedRunSplitsItsDistanceIntoPartialAndBonus()
    {
        var run = new RunInfo
        {
            PartialRegularRunDistance = 120.4f,
            PartialInvertedRunDistance = 30.9f,
            RegularRunDistance = 300.2f,
            InvertedRunDistance = 80.0f,
            RegularJumps = 4,
            InvertedJumps = 5,
            RegularPlayedTime = 1.5f,
            InvertedPlayedTime = 2f,
        };
        // The bonus is the difference of the rounded totals, 380 - 150 = 230; flooring the raw
        // difference, 380.2 - 151.3, would give 228.
        Assert.Equal((150, 380, 230), (run.RoundedPartialRunDistance, run.RoundedRunDistance, run.RoundedBonusRunDistance));
        Assert.Equal(9, run.Jumps);
        Assert.Equal(3.5f, run.PlayedTime);
    }
}
