/*
 * Checks that steps of 0.5 s and 0.25 s add up on the scene clock and count as two frames.
 */
using Flipside.Engine;

namespace Flipside.Engine.Tests;

public class SceneSmokeTests
{
    [Fact]
    public void StepAdvancesTheSceneClock()
    {
        var scene = new Scene(1);
        scene.Step(0.5f);
        scene.Step(0.25f);
        Assert.Equal(0.75, scene.Time.SinceLoadAsDouble, 6);
        Assert.Equal(2, scene.Time.FrameCount);
    }
}
