/*
 * Checks the two ways GameScroller moves its rig: a Tick that rolls it along X, and an
 * AnimatedReset task that glides it to a given X. Each test builds its own scene and advances time
 * by hand, so the results depend on the steps passed in and not on a clock. Both end with
 * GameStatics.Reset, because the scroller is also reached through a static Instance that outlives
 * a single scene.
 */
using System.Numerics;
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Tests.Run;

public sealed class GameScrollerTests
{
    private sealed class Owner : Component
    {
    }

    [Theory]
    [InlineData(0f, 0.02f, 0f)]
    [InlineData(10f, 0.02f, 0.2f)]
    [InlineData(18f, 1f / 120f, 0.15f)]
    public void ATickMovesTheRigByTheRollSpeedAndKeepsTheSceneSetYAndZ(float speed, float dt, float moved)
    {
        var scene = new Scene(1);
        var scroller = new GameObject(scene, "Rig").AddComponent<GameScroller>();
        scroller.Transform.Position = new Vector3(3f, 1f, 2f);
        // The X of 99 must have no effect: X moves by speed times dt (10 × 0.02 = 0.2), while Y
        // takes the whole 0.5 in one tick, 1 + 0.5 = 1.5.
        scroller.rollAmount = new Vector3(99f, 0.5f, 0f);
        scroller.rollSpeed = speed;

        scroller.Tick(dt);

        Assert.Equal(3f + moved, scroller.Transform.Position.X, 5);
        Assert.Equal((1.5f, 2f), (scroller.Transform.Position.Y, scroller.Transform.Position.Z));
        Assert.Same(scroller, GameScroller.Instance);
        GameStatics.Reset();
    }

    /// <summary>
    /// The second case starts on its target and must still take the full two seconds.
    /// </summary>
    [Theory]
    [InlineData(40f, 12f)]
    [InlineData(12f, 12f)]
    public void TheGlideKeepsYAndZAndReachesTheResetXExactlyAfterTwoSeconds(float startX, float resetX)
    {
        var scene = new Scene(1);
        var scroller = new GameObject(scene, "Rig").AddComponent<GameScroller>();
        var owner = new GameObject(scene, "Owner").AddComponent<Owner>();
        scroller.Transform.Position = new Vector3(startX, 0.5f, -1f);
        var step = 1f / 120f;
        scene.Step(step);

        var task = owner.StartTask(scroller.AnimatedReset(resetX));
        var frames = 0;
        var midway = 0f;
        while (task.IsRunning && frames < 1000)
        {
            scene.Step(step);
            frames++;
            // Frame 120 is one second in, half of the glide, so a rig going from 40 to 12 should
            // be near 26.
            if (frames == 120)
            {
                midway = scroller.Transform.Position.X;
            }
        }

        Assert.InRange(frames, 240, 241);
        Assert.Equal(new Vector3(resetX, 0.5f, -1f), scroller.Transform.Position);
        Assert.InRange(midway, ((startX + resetX) / 2f) - 0.5f, ((startX + resetX) / 2f) + 0.5f);

        scroller.Reset();
        Assert.Equal(Vector3.Zero, scroller.Transform.Position);
        GameStatics.Reset();
    }
}
