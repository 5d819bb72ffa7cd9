/*
 * Covers the text form of a run log and the check of its header against the running build. A log
 * is a header line, one line per input and a result line, and RunLog.Parse turns it back into a
 * RunLog or throws a RunLogException saying what is wrong. CheckFits comes after parsing: it
 * compares the build, character, blocks and step with what the caller supplies. Header and Result
 * are the valid lines the refusal cases are built around, while Sample is a log that fits the
 * current build.
 */
using Flipside.Replays;
using Flipside.Track;

namespace Flipside.Tests.Replays;

public sealed class RunLogTests
{
    /// <summary>
    /// Valid in form, so a refusal case that starts with it fails on a later line; its build text
    /// is what the build test looks for in the message.
    /// </summary>
    private const string Header = """{"flipsideRun":1,"build":"0.1.0+abc","recorded":"2027-01-03T10:42:05Z","seeds":{"track":5,"distribution":9},"distributionTry":2,"blocks":["starting-01-runway","rest-01-souls","action-01-lone-spike"],"character":"wisp","modifiers":{"initialSpeed":1,"maxSpeed":1,"souls":1,"attract":false},"settings":{"assist":1,"step":0.008333334},"start":{"souls":600,"tutorialCompleted":true,"continueCost":500}}""";

    private const string Result = """{"result":{"distance":120,"souls":14,"soulsEarned":14,"jumps":2,"deaths":1,"deathSteps":[2000],"steps":2400,"fingerprint":"0011223344556677"}}""";

    /// <summary>
    /// Uses the current build's version so that CheckFits gets past the build to the character,
    /// blocks and step. Optional values such as Daily and Back are set so that the round trip
    /// covers them.
    /// </summary>
    private static RunLog Sample() => new(
        new RunLogHeader
        {
            Build = BuildInfo.Version,
            Recorded = new DateTimeOffset(2027, 1, 3, 10, 42, 5, TimeSpan.Zero),
            Daily = new DateOnly(2027, 1, 3),
            Track = new TrackStart(["starting-01-runway", "rest-01-souls", "action-01-lone-spike"], 5, -9, 3),
            Character = "magnet",
            MaxSpeedMultiplier = 1.5f,
            AttractsSouls = true,
            Step = 1f / 120f,
            StartingSouls = 640,
            ContinueCost = 500,
        },
        [new(12, RunInput.Jump), new(400, RunInput.Pause, Back: true), new(490, RunInput.Resume), new(2300, RunInput.ContinueSouls)],
        new RunLogResult { Distance = 321, Souls = 40, SoulsEarned = 40, Jumps = 1, DeathSteps = [2100, 5000], Steps = 5200, Fingerprint = "89abcdef01234567" });

    [Fact]
    public void ALogReadsBackAsItWasWrittenOneJsonObjectALine()
    {
        var log = Sample();
        var text = log.ToText();

        var back = RunLog.Parse(text);

        // A record compares a list member by reference, and parsing makes a new block list. The
        // original Track is therefore put in before the headers are compared, and the blocks and
        // seeds are compared by content below.
        Assert.Equal(log.Header, back.Header with { Track = log.Header.Track });
        Assert.Equal(log.Header.Track.Blocks, back.Header.Track.Blocks);
        Assert.Equal((log.Header.Track.Seed, log.Header.Track.DistributionSeed, log.Header.Track.DistributionTry), (back.Header.Track.Seed, back.Header.Track.DistributionSeed, back.Header.Track.DistributionTry));
        Assert.Equal(log.Inputs, back.Inputs);
        Assert.True(log.Result.SameAs(back.Result));
        // Four inputs plus the header and the result make six lines.
        Assert.Equal(log.Inputs.Count + 2, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("""{"step":400,"input":"pause","back":true}""", text);
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("not json", "line 1 is not JSON")]
    [InlineData("[1,2]", "line 1 is not a JSON object")]
    [InlineData("""{"hello":1}""", "not a Flipside run log")]
    [InlineData("""{"flipsideRun":2}""", "format is version 2; this build reads version 1")]
    [InlineData(Header + "\n" + """{"step":5,"input":"jump"}""", "ends before its result")]
    [InlineData(Header + "\n" + """{"step":5,"input":"fly"}""" + "\n" + Result, "line 2: 'fly' is not an input")]
    [InlineData(Header + "\n" + """{"step":9,"input":"jump"}""" + "\n" + """{"step":5,"input":"jump"}""" + "\n" + Result, "line 3: step 5 comes after step 9")]
    [InlineData(Header + "\n" + """{"step":0,"input":"jump"}""" + "\n" + Result, "steps count from 1")]
    [InlineData(Header + "\n" + """{"input":"jump"}""" + "\n" + Result, "line 2: \"step\" is missing")]
    [InlineData(Header + "\n" + Result + "\n" + """{"step":5,"input":"jump"}""", "line 3: nothing may follow the result")]
    [InlineData(Header + "\n" + """{"result":{"distance":1,"souls":1,"soulsEarned":1,"jumps":0,"deaths":2,"deathSteps":[4],"steps":9,"fingerprint":"x"}}""", "counts 2 deaths but lists 1")]
    public void ALogThatDoesNotParseIsRefusedWithWhatAndWhere(string text, string expected)
    {
        var e = Assert.Throws<RunLogException>(() => RunLog.Parse(text, "the log"));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogFromAnotherBuildIsRefusedNamingBothBuilds()
    {
        var log = RunLog.Parse(Header + "\n" + Result);

        // No characters are supplied either, yet the message must name the builds: the build
        // mismatch has to be reported ahead of the unknown character.
        var e = Assert.Throws<RunLogException>(() => log.CheckFits([], _ => true, 1f / 120f));

        Assert.Contains("0.1.0+abc", e.Message, StringComparison.Ordinal);
        Assert.Contains(BuildInfo.Version, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALogWhoseHeaderDoesNotFitThisBuildsContentIsRefused()
    {
        // This is the character 'magnet', with the 1.5 top speed and the attraction that Sample's
        // header records. The plain call below therefore passes, and each later call spoils one
        // argument only.
        var wisp = new Flipside.Player.CharacterModifier { uniqueId = "magnet", maxSpeedMultiplier = 1.5f, shouldAttractCoins = true };
        var log = Sample();
        log.CheckFits([wisp], _ => true, 1f / 120f);

        // The same id with default figures is refused: a replay with another top speed would not
        // run as recorded.
        Assert.Contains("'magnet' has other figures", Assert.Throws<RunLogException>(() => log.CheckFits([new Flipside.Player.CharacterModifier { uniqueId = "magnet" }], _ => true, 1f / 120f)).Message);
        Assert.Contains("a character this build does not have", Assert.Throws<RunLogException>(() => log.CheckFits([], _ => true, 1f / 120f)).Message);
        // The predicate answers for one block id at a time, so a single missing block is enough to
        // refuse the log and is named.
        Assert.Contains("'rest-01-souls', which this build does not have", Assert.Throws<RunLogException>(() => log.CheckFits([wisp], b => b != "rest-01-souls", 1f / 120f)).Message);
        Assert.Contains("at a step of", Assert.Throws<RunLogException>(() => log.CheckFits([wisp], _ => true, 1f / 60f)).Message);
    }
}
