/*
 * Runs the menu with reduce motion off and on, recording the play button's scale and then the
 * interface camera's path to the options. The one expected value serves both cases, so the test
 * also fails if the normal game stops pulsing or sliding.
 */
using Flipside.Engine;
using Flipside.Tests.Run;

namespace Flipside.Tests.Comfort;

/// <summary>Reduce motion in the interface: side screens cut into view instead of sliding, pulses stay still.</summary>
public sealed class ReduceMotionScreenTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithReduceMotionTheOptionsCutIntoViewAndThePlayButtonDoesNotPulse(bool reduce)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flipside-motion-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Written before the game is built, so that the setting is in force from its first
            // frame.
            File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), reduce ? "{\"ReduceMotion\":1}" : "{}");
            using var game = new TestGame(dataDirectory: folder);
            var scales = new List<float>();
            for (var i = 0; i < 120; i++)
            {
                game.Frames(1);
                scales.Add(game.Hud.playButton.Transform.LocalScale.X);
            }

            game.Hud.ToggleOptionsMenu();
            var target = game.Hud.optionsPanel.Rect.X;
            var between = 0;
            for (var i = 0; i < 360; i++)
            {
                game.Frames(1);
                var x = game.Hud.UICamera.Transform.Position.X;
                // Counts frames with the camera more than one unit from both ends; a cut jumps
                // across and leaves this at 0.
                between += x > 1f && x < target - 1f ? 1 : 0;
            }

            Assert.Equal(target, game.Hud.UICamera.Transform.Position.X, 1f);
            Assert.Equal(reduce, between == 0);
            Assert.Equal(reduce, scales.TrueForAll(s => s == 1f));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
