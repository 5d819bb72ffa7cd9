/*
 * Runs the full test game and checks the effects that give a run its feel: view shake and flash on
 * a death, sparks on taking a soul, and speed lines near the top speed. Each test finds the
 * FeelEffects component in the scene, sets its comfort options, provokes the effect and steps
 * frames. Results are read from the camera and from sprites found by name, so renaming those
 * sprites breaks the tests.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Look;
using Flipside.Tests.Run;

namespace Flipside.Tests.Look;

public sealed class FeelEffectsTests
{
    private static FeelEffects Feel(TestGame game) => game.Scene.FindObjectOfType<FeelEffects>()!;

    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    public void ADeathShakesTheViewAndFlashesUnlessTheComfortOptionsSayNo(bool reduceFlashing, bool reduceMotion, bool shakes, bool flashes)
    {
        using var game = new TestGame();
        var feel = Feel(game);
        feel.settings.ReduceFlashing = reduceFlashing;
        feel.settings.ReduceMotion = reduceMotion;
        var camera = game.Scene.Rendering.WorldCamera!;
        // Single also requires the flash sprite to exist, once, before any death has happened.
        var flash = game.Scene.Rendering.Sprites.Single(s => s.Name == "Death Flash");
        game.StartRun();
        game.Seconds(1);

        game.ObstacleAhead(0.5f);
        var backdrop = game.Scene.Rendering.Sprites.Single(s => s.Name == "Backdrop");
        var shook = false;
        var flashed = false;
        // Shake and flash may show in different frames, so each is collected with |=. The loop
        // ends early once both were seen; when an option suppresses one of them, it runs all 240
        // frames to show that it stays away.
        for (var i = 0; i < 240 && !(shook && flashed); i++)
        {
            game.Frames(1);
            shook |= camera.ViewOffset != Vector2.Zero;
            flashed |= flash.Visible && flash.Color.A > 0f;

            // The shaken view never runs off the backdrop or the flash (an unlit strip would show at its edge).
            var view = new Vector2(camera.OrthographicSize * 16f / 9f, camera.OrthographicSize);
            foreach (var cover in flash.Visible ? new[] { backdrop, flash } : new[] { backdrop })
            {
                var spare = cover.Size * 0.5f - view;
                Assert.True(MathF.Abs(camera.ViewOffset.X) <= spare.X && MathF.Abs(camera.ViewOffset.Y) <= spare.Y, $"The view is shaken by {camera.ViewOffset}, past the {cover.Name}'s {spare}.");
            }
        }

        Assert.Equal((shakes, flashes), (shook, flashed));
        // Both effects have to end by themselves: the offset returns to exactly zero and the flash
        // is hidden.
        game.Seconds(1);
        Assert.Equal(Vector2.Zero, camera.ViewOffset);
        Assert.False(flash.Visible);
    }

    [Fact]
    public void TakingASoulSparksInItsKindsColourAndTheSwitchTurnsSparksOff()
    {
        using var game = new TestGame();
        var feel = Feel(game);
        game.Frames(1);

        // Queued so that the spark starts inside the next frame, as it would during play.
        game.Scene.GameThread.Enqueue(() => feel.PlaySpark(new Vector2(3f, 1f), light: false));
        game.Frames(1);
        Assert.True(feel.LiveSparks > 0);
        var spark = game.Scene.Rendering.Sprites.First(s => s.Name == "Soul Spark" && s.Visible);
        Assert.Equal(0f, spark.Color.R);
        game.Seconds(0.5);
        Assert.Equal(0, feel.LiveSparks);

        // The earlier sparks have died by now, so a count of zero after this call means that none
        // was added.
        feel.settings.SoulSparks = false;
        feel.PlaySpark(Vector2.Zero, light: true);
        Assert.Equal(0, feel.LiveSparks);
    }

    [Theory]
    [InlineData(0.5f, false, 0f)]
    [InlineData(0.8f, false, 0.5f)]
    [InlineData(0.9f, false, 1f)]
    [InlineData(0.9f, true, 0f)]
    public void SpeedLinesShowOnlyNearTheTopSpeedAndNotUnderReducedMotion(float speedFactor, bool reduceMotion, float strength)
    {
        using var game = new TestGame();
        var feel = Feel(game);
        var visuals = game.Scene.FindObjectOfType<PlayerVisualController>()!;
        feel.settings.ReduceMotion = reduceMotion;
        game.Frames(2);
        // No run is started; the speed factor is written directly and one more frame lets the
        // effect pick it up. Reduced motion gives 0 even at 0.9, where the strength is otherwise
        // full.
        visuals.multiplyVelocity = speedFactor;
        game.Frames(1);

        Assert.Equal(strength, feel.SpeedLineStrength, 3);
        Assert.Equal(strength > 0f, game.Scene.Rendering.Sprites.Any(s => s.Name == "Speed Line" && s.Visible));
    }
}
