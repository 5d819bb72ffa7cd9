/*
 * Pins down the player's progress record: its JSON form, how JSON is laid over it, and how runs,
 * soul spending, modifier unlocks and resets change it. The tests work on GameInfo objects in
 * memory, with no store or services. Whole records are compared through ToJson, so a field missing
 * from that text would go unchecked. FreshJson is the reference for both a new record and a reset
 * one, which makes key order and number format part of what is tested.
 */
using Flipside.Player;
using Flipside.Progress;
using Flipside.Run;

namespace Flipside.Tests.Progress;

public sealed class GameInfoTests
{
    /// <summary>
    /// Adding, renaming or reordering a field in the record means changing this text and the count
    /// of 19 in the first test.
    /// </summary>
    private const string FreshJson =
        "{\"RunCount\":0,\"RegularRunDistance\":0,\"InvertedRunDistance\":0,\"LongestRunDistance\":0,\"RegularJumps\":0," +
        "\"InvertedJumps\":0,\"RegularPlayedTime\":0,\"InvertedPlayedTime\":0,\"LongestPlayedTime\":0,\"RegularDeaths\":0," +
        "\"InvertedDeaths\":0,\"ExtraLifesFromVideoAds\":0,\"ExtraLifesFromSouls\":0,\"HasCompletedTutorial\":false," +
        "\"SoulsAvailable\":0,\"SoulsUsed\":0,\"LightSoulsCollected\":0,\"DarkSoulsCollected\":0,\"ModifiersUnlocked\":[]}";

    [Fact]
    public void AFreshRecordWritesNineteenKeysInOrderWithZerosFalseAndAnEmptyArray()
    {
        var json = new GameInfo().ToJson();
        Assert.Equal(FreshJson, json);
        using var document = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(19, document.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void OverlayingItsOwnJsonGivesBackEveryField()
    {
        var played = ProgressFixture.Played();
        var copy = new GameInfo();
        Assert.True(copy.FromJsonOverwrite(played.ToJson()));
        // Comparing with the source record, not with fixed text, keeps this valid when the sample
        // progress changes.
        Assert.Equal(played.ToJson(), copy.ToJson());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Unknown\":5,\"GameInstance\":null,\"TotalRunDistance\":9}")]
    [InlineData("{\"SoulsAvailable\":\"lots\",\"HasCompletedTutorial\":0,\"ModifiersUnlocked\":\"magnet\",\"RegularPlayedTime\":true}")]
    [InlineData("[]")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void OverlaysThatCarryNoUsableKeyLeaveEveryFieldUnchanged(string json)
    {
        var record = ProgressFixture.Played();
        // The return value is left unchecked because the cases range from valid objects to text
        // that isn't JSON; what they share is that no field may move. The third case uses known
        // keys with values of the wrong type, such as 0 for a boolean, which must be skipped
        // rather than converted.
        record.FromJsonOverwrite(json);
        Assert.Equal(ProgressFixture.Played().ToJson(), record.ToJson());
    }

    [Fact]
    public void AnOverlayWithOnlySomeKeysChangesOnlyThose()
    {
        var record = ProgressFixture.Played("magnet");
        Assert.True(record.FromJsonOverwrite("{\"SoulsAvailable\":5,\"ModifiersUnlocked\":[\"ultra_speed\",\"ultra_speed\",\"magnet\"]}"));

        var expected = ProgressFixture.Played("magnet");
        expected.SoulsAvailable = 5;
        expected.ModifiersUnlocked.Clear();
        // The overlay's list replaces the old one and loses its repeat: "magnet" was there first,
        // yet ends up second, as in the overlay. Appending to the old list would have kept it in
        // front.
        expected.ModifiersUnlocked.AddRange(["ultra_speed", "magnet"]);
        Assert.Equal(expected.ToJson(), record.ToJson());
    }

    [Fact]
    public void ApplyRunFoldsEachSideFlooredSoulsWithTheMultiplierAndOneDeath()
    {
        var record = new GameInfo { LongestRunDistance = 3, LongestPlayedTime = 100f };
        record.ApplyRun(new RunInfo
        {
            RegularRunDistance = 10.7f,
            InvertedRunDistance = 5.6f,
            LightSouls = 3,
            DarkSouls = 2,
            SoulMultiplier = 1.5f,
            RegularJumps = 4,
            InvertedJumps = 6,
            RegularPlayedTime = 2.5f,
            InvertedPlayedTime = 1.25f,
            IsInvertedDeath = true,
        });

        Assert.Equal(1, record.RunCount);
        Assert.Equal(10, record.RegularRunDistance);
        Assert.Equal(5, record.InvertedRunDistance);
        // The longest distance adds the sides after flooring: 10 + 5 is 15, whereas 10.7 + 5.6
        // floored once would give 16.
        Assert.Equal(15, record.LongestRunDistance);
        Assert.Equal(3, record.LightSoulsCollected);
        Assert.Equal(2, record.DarkSoulsCollected);
        // The multiplier applies to the spendable balance only: (3 + 2) × 1.5 is 7.5, which lands
        // as 7, while the collected counts stay 3 and 2.
        Assert.Equal(7, record.SoulsAvailable);
        Assert.Equal(4, record.RegularJumps);
        Assert.Equal(6, record.InvertedJumps);
        Assert.Equal(2.5f, record.RegularPlayedTime);
        Assert.Equal(1.25f, record.InvertedPlayedTime);
        // This run lasted 2.5 + 1.25 = 3.75, which doesn't beat the earlier 100.
        Assert.Equal(100f, record.LongestPlayedTime);
        Assert.Equal((0, 1), (record.RegularDeaths, record.InvertedDeaths));

        // The second run is shorter but lasts longer, which shows that the two records move
        // independently. With IsInvertedDeath left at false, its death counts on the regular side.
        record.ApplyRun(new RunInfo { RegularRunDistance = 2.9f, RegularPlayedTime = 120f });
        Assert.Equal(15, record.LongestRunDistance);
        Assert.Equal(120f, record.LongestPlayedTime);
        Assert.Equal((1, 1), (record.RegularDeaths, record.InvertedDeaths));
        Assert.Equal(7, record.SoulsAvailable);
        Assert.False(record.HasCompletedTutorial);
    }

    [Theory]
    [InlineData(RunInfo.ExtraLifeType.None, 0, 0)]
    [InlineData(RunInfo.ExtraLifeType.VideoAd, 1, 0)]
    [InlineData(RunInfo.ExtraLifeType.Souls, 0, 1)]
    public void ApplyRunCountsTheContinueOfItsKindOnly(RunInfo.ExtraLifeType extraLife, int fromVideo, int fromSouls)
    {
        var record = new GameInfo();
        record.ApplyRun(new RunInfo { ExtraLife = extraLife });
        Assert.Equal((fromVideo, fromSouls), (record.ExtraLifesFromVideoAds, record.ExtraLifesFromSouls));
    }

    [Theory]
    [InlineData(500, 499, false, 499, 0)]
    [InlineData(500, 500, true, 0, 500)]
    [InlineData(200, 500, true, 300, 200)]
    [InlineData(0, 10, true, 10, 0)]
    [InlineData(-5, 10, false, 10, 0)]
    public void ConsumeSoulsSpendsOnlyWhatTheBalanceAllows(int cost, int balance, bool spent, int left, int used)
    {
        var record = new GameInfo { SoulsAvailable = balance };
        Assert.Equal(spent, record.ConsumeSouls(cost));
        Assert.Equal((left, used), (record.SoulsAvailable, record.SoulsUsed));
    }

    [Fact]
    public void AModifierIsUnlockedOnceAndMatchedExactly()
    {
        var record = new GameInfo();
        var magnet = new CharacterModifier { uniqueId = "magnet" };
        record.UnlockModifier(magnet);
        record.UnlockModifier(magnet);
        record.UnlockModifier(new CharacterModifier { uniqueId = "ultra_speed" });

        Assert.Equal(["magnet", "ultra_speed"], record.ModifiersUnlocked);
        // A separate object with the same identifier counts as unlocked, so the match is by
        // identifier and not by reference. The capital M below shows that case matters.
        Assert.True(record.IsModifierUnlocked(new CharacterModifier { uniqueId = "magnet" }));
        Assert.False(record.IsModifierUnlocked(new CharacterModifier { uniqueId = "Magnet" }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetToDefaultClearsEverythingButTheTutorialFlag(bool fullReset)
    {
        var record = ProgressFixture.Played();
        record.ResetToDefault(fullReset);
        // Both values of fullReset must give the same result. The sample record has finished the
        // tutorial, so the expected text is the fresh one with that flag turned to true.
        Assert.Equal(FreshJson.Replace("\"HasCompletedTutorial\":false", "\"HasCompletedTutorial\":true"), record.ToJson());

        // A record that never finished the tutorial stays that way, which proves the reset keeps
        // the flag rather than setting it.
        var fresh = new GameInfo();
        fresh.ResetToDefault(fullReset);
        Assert.False(fresh.HasCompletedTutorial);
    }
}
