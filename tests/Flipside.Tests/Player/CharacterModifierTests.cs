/*
 * Pins what a new CharacterModifier holds and how its price setter treats negative values, working
 * on plain objects without a scene.
 */
using Flipside.Player;

namespace Flipside.Tests.Player;

public sealed class CharacterModifierTests
{
    [Fact]
    public void ANewCharacterChangesNothingAndIsFree()
    {
        var c = new CharacterModifier();

        Assert.Equal((1f, 1f, 1f), (c.initialSpeedMultiplier, c.maxSpeedMultiplier, c.coinMultiplier));
        Assert.False(c.shouldAttractCoins);
        Assert.Equal(("", "", ""), (c.uniqueId, c.soulName, c.soulDescription));
        Assert.Null(c.trailPrefab);
        Assert.Equal(0, c.costToUnlock);
        Assert.True(c.isUnlockedByDefault);
    }

    [Theory]
    [InlineData(-5, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(750, 750, false)]
    public void APriceBelowZeroIsStoredAsZero(int set, int stored, bool free)
    {
        // A price raised to zero also makes the character free: -5 reads back as 0 and unlocked,
        // while 750 is kept and stays locked.
        var c = new CharacterModifier { costToUnlock = set };

        Assert.Equal((stored, free), (c.costToUnlock, c.isUnlockedByDefault));
    }
}
