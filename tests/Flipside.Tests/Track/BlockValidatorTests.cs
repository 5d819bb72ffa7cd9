/*
 * Checks the block validator against the shipped content, against a temporary content folder with
 * one impassable wall, and on a single parsed block. The first two tests run the whole validator
 * and read its exit code and printed table. The last calls Cross directly, because it needs the
 * reason for one failure at one speed.
 */
using Flipside.Track;

namespace Flipside.Tests.Track;

public class BlockValidatorTests
{
    [Fact]
    public void EveryShippedBlockIsCrossedAtBothSpeeds()
    {
        var output = new StringWriter();

        var code = BlockValidator.Run(Path.Combine(AppContext.BaseDirectory, "content"), output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("block", lines[0]);
        // Drops the header and the summary line, which is recognised by "blocks,", so that only
        // block rows are left.
        var rows = lines.Skip(1).Where(l => !l.Contains("blocks,")).ToArray();
        // Assert.All passes on an empty list, so this floor keeps missing content from looking
        // like success.
        Assert.True(rows.Length >= 30);
        // Columns are parted by two or more spaces, so a problem text with single spaces stays one
        // column. The last two columns are the results at the two speeds.
        Assert.All(rows, r => Assert.Equal(new[] { "ok", "ok" }, System.Text.RegularExpressions.Regex.Split(r.Trim(), "\\s{2,}")[^2..]));
    }

    [Fact]
    public void ABlockThatCannotBeCrossedFailsTheRun()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-blocks-");
        try
        {
            var blocks = Directory.CreateDirectory(Path.Combine(dir.FullName, "blocks"));
            // One plain six-metre block of each type, all passable, gives the four "ok ok" rows
            // counted below.
            foreach (var (name, type) in new[] { ("start", "Starting"), ("tutorial", "Tutorial"), ("rest", "Rest"), ("action", "Action") })
            {
                File.WriteAllText(Path.Combine(blocks.FullName, name + ".json"),
                    $$"""{ "type": "{{type}}", "entrance": "Both", "exit": "Both", "length": 6, "track": [ { "from": 0, "to": 6 } ] }""");
            }

            // Obstacles stand on both sides at the same x, so changing sides cannot avoid them,
            // and each entrance side reports its own hit.
            File.WriteAllText(Path.Combine(blocks.FullName, "action-99-wall.json"), """
                { "type": "Action", "entrance": "Both", "exit": "Both", "length": 20, "track": [ { "from": 0, "to": 20 } ],
                  "obstacles": [ { "x": 10, "side": "Top", "width": 1, "height": 5 }, { "x": 10, "side": "Bottom", "width": 1, "height": 5 } ] }
                """);
            var output = new StringWriter();

            var code = BlockValidator.Run(dir.FullName, output);

            Assert.Equal(1, code);
            var lines = output.ToString().Split('\n');
            Assert.Equal(4, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"\sok\s+ok$")));
            var row = lines.Single(l => l.StartsWith("action-99-wall"));
            Assert.Contains("Top: hit Obstacle", row);
            Assert.Contains("Bottom: hit Obstacle", row);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void LeavingOnASideTheExitForbidsFails()
    {
        // The Top obstacle at 14 stops a runner that stays on Top. The gap from 8 to 11.5 lets it
        // change sides, but it then leaves on the Bottom, which the exit forbids.
        var template = BlockTemplateLoader.Parse("turn", """
            { "type": "Rest", "entrance": "Top", "exit": "Top", "length": 20, "track": [ { "from": 0, "to": 8 }, { "from": 11.5, "to": 20 } ],
              "obstacles": [ { "x": 14, "side": "Top", "width": 1, "height": 5 } ] }
            """);

        var result = BlockValidator.Cross(template, BlockAccess.Top, BlockValidator.SlowSpeed);

        Assert.False(result.Passed);
        Assert.Contains("left on the Bottom side", result.Problem);
    }
}
