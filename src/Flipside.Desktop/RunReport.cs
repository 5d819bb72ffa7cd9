/*
 * Gathers the figures of a finished run into one line of JSON: timings and allocations from the
 * meter, the clock and object count from the scene, and game figures from its tally, its replay
 * outcome and the progress figures. It only reads, so the meter must have had its last step and
 * frame, and its EndFrames call, for the CPU figure to count.
 */
using System.Text;
using System.Text.Json;
using Flipside.Composition;
using Flipside.Engine;

namespace Flipside.Desktop;

/// <summary>The one JSON line that --report prints at exit.</summary>
internal static class RunReport
{
    /// <summary>Every key of the line, in the order written.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "steps", "seconds", "renderedFrames", "stepMsMedian", "stepMsP99", "renderMsMedian", "renderMsP99", "cpuMsPerFrame", "drawCalls",
        "allocatedBytesPerStep", "gen0Collections", "sceneObjects", "runs", "deaths", "distance", "souls",
        "runCount", "soulsAvailable", "longestRunDistance", "continues", "screens",
    ];

    /// <summary>Builds the line for a finished run of a scene.</summary>
    public static string Build(RunMeter meter, Scene scene)
    {
        // Null when the scene holds no tally; the game figures then fall back to 0 and the screens
        // to an empty array.
        var tally = scene.FindObjectOfType<RunTally>(includeInactive: true);
        var progress = ProgressFigures.Read();
        using var buffer = new MemoryStream();
        // The writer has a scope of its own because disposing it flushes the last bytes into the
        // buffer, which must happen before the buffer is read below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("steps", meter.Steps);
            json.WriteNumber("seconds", Math.Round(scene.Time.SinceLoadAsDouble, 4));
            json.WriteNumber("renderedFrames", meter.RenderedFrames);
            json.WriteNumber("stepMsMedian", Math.Round(meter.StepMsMedian, 3));
            json.WriteNumber("stepMsP99", Math.Round(meter.StepMsP99, 3));
            json.WriteNumber("renderMsMedian", Math.Round(meter.RenderMsMedian, 3));
            json.WriteNumber("renderMsP99", Math.Round(meter.RenderMsP99, 3));
            json.WriteNumber("cpuMsPerFrame", Math.Round(meter.CpuMsPerFrame, 3));
            json.WriteNumber("drawCalls", meter.DrawCallsMedian);
            // JSON has no NaN and the writer throws on one, so the meter returns 0 rather than
            // dividing by zero steady steps.
            json.WriteNumber("allocatedBytesPerStep", Math.Round(meter.AllocatedBytesPerStep, 1));
            json.WriteNumber("gen0Collections", meter.Gen0Collections);
            json.WriteNumber("sceneObjects", scene.CountObjects());
            // A replay's own run: what the log played, not what the session tallied around it.
            var replay = GameHost.ReplayOutcomeOf(scene);
            json.WriteNumber("runs", replay is not null ? 1 : tally?.Runs ?? 0);
            // A replay's zero is a value, not a gap: with 0 deaths in the replay and 3 in the
            // tally, this writes 0.
            json.WriteNumber("deaths", replay?.Result.Deaths ?? tally?.Deaths ?? 0);
            json.WriteNumber("distance", replay?.Result.Distance ?? tally?.Distance ?? 0);
            json.WriteNumber("souls", replay?.Result.Souls ?? tally?.Souls ?? 0);
            json.WriteNumber("runCount", progress.RunCount);
            json.WriteNumber("soulsAvailable", progress.SoulsAvailable);
            json.WriteNumber("longestRunDistance", progress.LongestRunDistance);
            // Continues and screens come from the tally even when a replay supplied the figures
            // above.
            json.WriteNumber("continues", tally?.Continues ?? 0);
            json.WriteStartArray("screens");
            if (tally is not null)
            {
                foreach (var screen in tally.Screens)
                {
                    json.WriteStringValue(screen);
                }
            }

            json.WriteEndArray();
            if (replay is not null)
            {
                // RunCheckProcess searches the output for this key with the verdict "match" as
                // exact text, without spaces, so renaming either or indenting the JSON would make
                // its check fail.
                json.WriteString("replayResult", replay.Verdict);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
