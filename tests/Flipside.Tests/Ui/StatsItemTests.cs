using Flipside.Engine;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class StatsItemTests
{
    [Theory]
    [InlineData(StatsItem.ItemType.Time, 0f, "0m 0s")]
    [InlineData(StatsItem.ItemType.Time, 59.9f, "0m 59s")]
    [InlineData(StatsItem.ItemType.Time, 60f, "1m 0s")]
    [InlineData(StatsItem.ItemType.Time, 3725f, "62m 5s")]
    [InlineData(StatsItem.ItemType.Distance, 1234f, "1234 m")]
    [InlineData(StatsItem.ItemType.Distance, 12.5f, "12.5 m")]
    [InlineData(StatsItem.ItemType.Distance, 0f, "0 m")]
    [InlineData(StatsItem.ItemType.Distance, 2.456f, "2.46 m")]
    [InlineData(StatsItem.ItemType.Integer, 7f, "7")]
    [InlineData(StatsItem.ItemType.Integer, 1234567f, "1234567")]
    public void ALineShowsItsValueInItsKindsFormat(StatsItem.ItemType type, float value, string shown)
    {
        var (item, text) = Line(type);

        item.value = value;

        Assert.Equal(shown, text.Value);
        Assert.Equal(value, item.value);
    }

    [Fact]
    public void ALineWithoutATextKeepsItsValueAndAnUnknownKindLeavesTheTextAsItWas()
    {
        var scene = new Scene(1);
        var bare = new GameObject(scene, "Bare").AddComponent<StatsItem>();
        bare.value = 42f;
        Assert.Equal(42f, bare.value);

        var (item, text) = Line((StatsItem.ItemType)7);
        text.Value = "as authored";
        item.value = 5f;
        Assert.Equal("as authored", text.Value);
    }

    private static (StatsItem Item, Text Text) Line(StatsItem.ItemType type)
    {
        var scene = new Scene(1);
        var obj = new GameObject(scene, "Line");
        var text = obj.AddComponent<Text>();
        var item = obj.AddComponent<StatsItem>();
        item.valueText = text;
        item.type = type;
        return (item, text);
    }
}
