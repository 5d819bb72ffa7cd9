/*
 * Checks how a StatsItem turns its number into text for times, distances and whole numbers, first
 * with localization reset and then with the loaded languages. Line builds an item wired to a Text;
 * a test assigns value and reads the result from that Text. Localization is static state shared by
 * the tests, so it is reset around each case.
 */
using Flipside.Engine;
using Flipside.Languages;
using Flipside.UI;

namespace Flipside.Tests.Ui;

public sealed class StatsItemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so this and Dispose enclose every one of them.
    /// </summary>
    public StatsItemTests() => Localization.Reset();

    public void Dispose() => Localization.Reset();

    /// <summary>
    /// Times drop the fraction and have no hours: 3725 is 62 × 60 + 5, and 59.9 stays at 59 s.
    /// Distances round to at most two decimals without trailing zeros, so 2.456 gives 2.46.
    /// </summary>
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
    [InlineData(StatsItem.ItemType.Integer, 1234567f, "1,234,567")]
    [InlineData(StatsItem.ItemType.Distance, 12345.5f, "12,345.5 m")]
    public void ALineShowsItsValueInItsKindsFormat(StatsItem.ItemType type, float value, string shown)
    {
        var (item, text) = Line(type);

        item.value = value;

        Assert.Equal(shown, text.Value);
        // Only the text is rounded; 59.9 reads back as 59.9.
        Assert.Equal(value, item.value);
    }

    [Fact]
    public void ALineWithoutATextKeepsItsValueAndAnUnknownKindLeavesTheTextAsItWas()
    {
        var scene = new Scene(1);
        var bare = new GameObject(scene, "Bare").AddComponent<StatsItem>();
        bare.value = 42f;
        Assert.Equal(42f, bare.value);

        // C# lets any number be cast to an enum, so 7 stands for a kind without a format.
        var (item, text) = Line((StatsItem.ItemType)7);
        text.Value = "as authored";
        item.value = 5f;
        Assert.Equal("as authored", text.Value);
    }

    /// <summary>
    /// The escapes are no-break spaces, which look like plain ones in a failure message. Spanish
    /// leaves four digits ungrouped.
    /// </summary>
    [Theory]
    [InlineData("en", 12345f, 3725f, "12,345 m", "62m 5s")]
    [InlineData("zh", 12345f, 3725f, "12,345 米", "62 分 5 秒")]
    [InlineData("fr", 12345.5f, 59.9f, "12\u202f345,5\u00a0m", "0\u00a0min 59\u00a0s")]
    [InlineData("pt", 1234.25f, 60f, "1.234,25\u00a0m", "1\u00a0min 0\u00a0s")]
    [InlineData("es", 1234f, 0f, "1234\u00a0m", "0\u00a0min 0\u00a0s")]
    public void DistancesAndTimesTakeTheLanguagesUnitsAndNumbers(string language, float metres, float seconds, string distance, string time)
    {
        Localization.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Localization.CurrentLanguage = language;
        var (distanceLine, distanceText) = Line(StatsItem.ItemType.Distance);
        var (timeLine, timeText) = Line(StatsItem.ItemType.Time);

        distanceLine.value = metres;
        timeLine.value = seconds;

        Assert.Equal(distance, distanceText.Value);
        Assert.Equal(time, timeText.Value);
    }

    private static (StatsItem Item, Text Text) Line(StatsItem.ItemType type)
    {
        var scene = new Scene(1);
        var obj = new GameObject(scene, "Line");
        var text = obj.AddComponent<Text>();
        var item = obj.AddComponent<StatsItem>();
        // Set before the caller assigns value, since that assignment writes the text.
        item.valueText = text;
        item.type = type;
        return (item, text);
    }
}
