/*
 * Checks the events that `GameAnalytics` sends and the file format of the service that stores
 * them. Most tests install a `RecordingAnalytics` scope, trigger a moment of the game and compare
 * the recorded event's name, parameter order, kinds and values. The scope has to be installed
 * before the call and is disposed at the end of the test. The last test bypasses `GameAnalytics`
 * and hands events straight to `JsonLinesAnalyticsService`, then parses the lines it wrote to a
 * temporary folder.
 */
using System.Text.Json;
using Flipside.Analytics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Player;
using Flipside.Run;
using Flipside.Track;

namespace Flipside.Tests.Services;

public sealed class GameAnalyticsTests
{
    /// <summary>
    /// Puts name, kind and value into one string, so a single comparison also catches a changed
    /// order or a number sent as text, for example `souls:Integer=13`.
    /// </summary>
    private static string Describe(AnalyticsParameter[] parameters) =>
        string.Join(", ", parameters.Select(p => $"{p.Name}:{p.Kind}={p.Value}"));

    /// <summary>
    /// Each row holds a label, the call to make, the expected event name and the expected
    /// parameters as `Describe` prints them. The two error rows show that the operation becomes
    /// part of the event name while the reason stays a parameter, which is sent even when it is
    /// empty.
    /// </summary>
    public static TheoryData<string, Action, string, string> SimpleEvents => new()
    {
        { "first run", () => GameAnalytics.GameStarted(false), "game_started", "restarted:Text=No" },
        { "restart", () => GameAnalytics.GameStarted(true), "game_started", "restarted:Text=Yes" },
        { "video continue", () => GameAnalytics.GameContinued(true), "game_continued", "source:Text=Rewarded Video" },
        { "souls continue", () => GameAnalytics.GameContinued(false), "game_continued", "source:Text=Souls" },
        { "button", () => GameAnalytics.ButtonClicked("Play"), "button_clicked", "button:Text=Play" },
        { "cloud error", () => GameAnalytics.SavedGamesError("open_saved_game", "Timeout"), "saved_games_open_saved_game_error", "reason:Text=Timeout" },
        { "unsupported", () => GameAnalytics.SavedGamesError("unsupported_client", ""), "saved_games_unsupported_client_error", "reason:Text=" },
    };

    [Theory]
    [MemberData(nameof(SimpleEvents))]
    public void EachMomentSendsItsEventWithItsParameter(string label, Action send, string name, string parameters)
    {
        // The label only tells the rows apart in the test results; the discard keeps the parameter
        // from counting as unused.
        _ = label;
        using var scope = RecordingAnalytics.Install();
        send();
        var e = Assert.Single(scope.Recorder.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(parameters, Describe(e.Parameters));
    }

    [Fact]
    public void GameEndedSendsNineTypedParametersInOrder()
    {
        using var scope = RecordingAnalytics.Install();
        // The block's object name is what the event reports as `killing_block`, so the component
        // needs a named object around it.
        var killer = new GameObject(new Scene(1), "Spikes Block").AddComponent<Block>();
        // The regular and inverted halves differ so that a sum which dropped or doubled one of
        // them would show. The distances have fractions that tell apart the possible ways of
        // rounding.
        var run = new RunInfo
        {
            LightSouls = 7,
            DarkSouls = 6,
            RegularJumps = 10,
            InvertedJumps = 3,
            RegularRunDistance = 10.6f,
            InvertedRunDistance = 5.6f,
            RegularPlayedTime = 2.5f,
            InvertedPlayedTime = 1.25f,
            ExtraLife = RunInfo.ExtraLifeType.VideoAd,
            IsInvertedDeath = true,
            KillingBlock = killer,
            ColorPalette = new ColorPalette { name = "ember" },
            CharacterModifier = new CharacterModifier { uniqueId = "magnet" },
        };

        GameAnalytics.GameEnded(run);

        // Souls are 7 + 6 and jumps 10 + 3, both 13, and time is 2.5 + 1.25 = 3.75. Each distance
        // loses its fraction before the addition: 10 + 5 = 15, whereas cutting the sum 16.2 would
        // give 16 and rounding each half would give 17.
        Assert.Equal(
            "souls:Integer=13, jumps:Integer=13, rounded_run_distance:Integer=15, played_time:Number=3.75, extra_life:Text=VideoAd, " +
            "is_inverted_death:Text=Yes, killing_block:Text=Spikes Block, color_pallete:Text=ember, modifier:Text=magnet",
            Describe(scope.Recorder.Single("game_ended")));
    }

    [Fact]
    public void ARunWithoutKillerPaletteOrCharacterSendsUnknownForEach()
    {
        using var scope = RecordingAnalytics.Install();
        // The palette is present but has an empty name, which must count as unknown just like the
        // killer and the character that are not set.
        GameAnalytics.GameEnded(new RunInfo { RegularRunDistance = 3f, ColorPalette = new ColorPalette { name = "" } });
        var p = scope.Recorder.Single("game_ended");
        // Skips the four numeric parameters; the remaining five are the extra life, the inverted
        // death, the killer, the palette and the character, in that order.
        Assert.Equal(["None", "No", "Unknown", "Unknown", "Unknown"], p[4..].Select(x => x.Text));
    }

    /// <summary>
    /// A distance of -1 means it was not read and leaves its parameter out, while 0 is a real
    /// distance and is sent. Each side is decided by itself, as the third row shows: only the
    /// unmerged distance appears there.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "chosen_metadata,reason,original_size,unmerged_size")]
    [InlineData(0, 1200, "chosen_metadata,reason,original_size,unmerged_size,original_distance,unmerged_distance")]
    [InlineData(-1, 40, "chosen_metadata,reason,original_size,unmerged_size,unmerged_distance")]
    public void AConflictSendsTheDistancesOnlyWhenTheyWereRead(int original, int unmerged, string names)
    {
        using var scope = RecordingAnalytics.Install();
        GameAnalytics.SavedGamesConflictResolution("Unmerged", "Empty data", 0, 512, original, unmerged);
        var p = scope.Recorder.Single("saved_games_conflict_resolution");
        Assert.Equal(names, string.Join(",", p.Select(x => x.Name)));
        // The first two parameters are the chosen side and the reason, both text; sizes and
        // distances after them must be integers. Index 3 is the unmerged size, so 512 there also
        // proves that the two sizes were not swapped.
        Assert.All(p.Skip(2), x => Assert.Equal(AnalyticsParameterKind.Integer, x.Kind));
        Assert.Equal(512, p[3].Integer);
    }

    /// <summary>
    /// An explicit `buttonName` wins, and an empty one falls back to the name of the object that
    /// carries the button.
    /// </summary>
    [Theory]
    [InlineData("", "Home Button", "Home Button")]
    [InlineData("play", "Play Button", "play")]
    public void AButtonReportsItsNameOrItsObjectsName(string buttonName, string objectName, string reported)
    {
        using var scope = RecordingAnalytics.Install();
        var scene = new Scene(1);
        var obj = new GameObject(scene, objectName);
        var button = obj.AddComponent<Button>();
        obj.AddComponent<ButtonClickReporter>().buttonName = buttonName;

        // Pressing the button, rather than calling the reporter, also proves that the reporter
        // listens to the button on its own object.
        button.Press();

        Assert.Equal($"button:Text={reported}", Describe(scope.Recorder.Single("button_clicked")));
    }

    [Fact]
    public void TheFileServiceAppendsOneTypedJsonLinePerEvent()
    {
        // A fresh name per run keeps parallel or aborted runs from adding lines to the same file,
        // which would break the count of three below.
        var folder = Path.Combine(Path.GetTempPath(), "flipside-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The injected clock returns a fixed time, so the timestamp can be compared to the
            // last digit.
            var service = new JsonLinesAnalyticsService(folder, () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
            service.LogEvent("game_ended", [AnalyticsParameter.Of("souls", 13L), AnalyticsParameter.Of("played_time", 3.0), AnalyticsParameter.Of("extra_life", "None")]);
            service.LogEvent("button_clicked", [AnalyticsParameter.Of("button", "say \"hi\"\n")]);
            // JSON has no number for NaN, so this value has to be stored as the string `NaN` for
            // the line to stay parseable.
            service.LogEvent("broken", [AnalyticsParameter.Of("played_time", double.NaN)]);

            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            // Three lines for three events also means that the line break inside the button name
            // was escaped; written raw, it would have split its event over two lines.
            Assert.Equal(3, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("2026-01-02T03:04:05.0000000+00:00", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("game_ended", first.RootElement.GetProperty("name").GetString());
            var parameters = first.RootElement.GetProperty("parameters");
            Assert.Equal(["souls", "played_time", "extra_life"], parameters.EnumerateObject().Select(p => p.Name));
            // The raw text shows that a `long` is written without a fraction or quotes, which a
            // numeric comparison would not reveal.
            Assert.Equal("13", parameters.GetProperty("souls").GetRawText());
            Assert.Equal(3.0, parameters.GetProperty("played_time").GetDouble());
            Assert.Equal(JsonValueKind.String, parameters.GetProperty("extra_life").ValueKind);

            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("say \"hi\"\n", second.RootElement.GetProperty("parameters").GetProperty("button").GetString());
            using var third = JsonDocument.Parse(lines[2]);
            Assert.Equal("NaN", third.RootElement.GetProperty("parameters").GetProperty("played_time").GetString());
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
