/*
 * Drives a CameraController through its Zoom and Move tasks in a small scene and checks the
 * camera's size and position along the way. Rig builds that scene, with the camera under a parent
 * that stands away from the origin so that local and world positions differ. The tests start tasks
 * on the rig and let LookScene advance time.
 */
using System.Numerics;
using Flipside.Engine;
using Flipside.Run;

namespace Flipside.Tests.Look;

public class CameraControllerTests
{
    private static (LookScene, CameraController, Camera) Rig()
    {
        var look = new LookScene();
        CameraController rig;
        Camera cam;
        using (look.Scene.BeginBatch())
        {
            var parent = new GameObject(look.Scene, "Scroller");
            parent.Transform.Position = new Vector3(100f, 0f, 0f);
            var obj = new GameObject(look.Scene, "Camera", parent);
            obj.Transform.LocalPosition = new Vector3(1f, 2f, -10f);
            cam = obj.AddComponent<Camera>();
            cam.OrthographicSize = 2f;
            rig = obj.AddComponent<CameraController>();
        }

        // One step runs before the rig is handed out, so the tests start from a scene that has
        // already had a frame.
        look.Step();
        return (look, rig, cam);
    }

    [Fact]
    public void ZeroDurationAppliesZoomAndMoveInTheFrameTheTaskStarts()
    {
        var (_, rig, cam) = Rig();

        // No step follows these calls: a task of zero length must be done when StartTask returns.
        var zoom = rig.StartTask(rig.Zoom(7f, 0f));
        var move = rig.StartTask(rig.Move(new Vector2(3f, -4f), 0f));

        Assert.False(zoom.IsRunning);
        Assert.False(move.IsRunning);
        Assert.Equal(7f, cam.OrthographicSize);
        Assert.Equal(new Vector3(3f, -4f, -10f), rig.Transform.LocalPosition);
    }

    [Fact]
    public void ZoomEasesSymmetricallyAndEndsExactlyOnTarget()
    {
        var (look, rig, cam) = Rig();
        FrameTask? task = null;
        look.InFrame(() => task = rig.StartTask(rig.Zoom(5f, 2f)));

        // Halfway through the two seconds, the symmetric easing gives the mean of 2 and 5, which
        // is 3.5.
        look.Run(1.0 - LookScene.Dt);
        Assert.Equal(3.5f, cam.OrthographicSize, 2);

        // The two runs add up to the full two seconds, and the end value must be exact.
        look.Run(1.0 + LookScene.Dt);
        Assert.False(task!.IsRunning);
        Assert.Equal(5f, cam.OrthographicSize);
    }

    [Fact]
    public void MoveSlidesRelativeToTheParentAndKeepsItsOwnZ()
    {
        var (look, rig, _) = Rig();
        look.InFrame(() => rig.StartTask(rig.Move(new Vector2(0f, 0f), 1f)));
        look.Run(0.5);
        Assert.Equal(-10f, rig.Transform.LocalPosition.Z);

        look.Run(0.6);
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.Transform.LocalPosition);
        // The parent stands at x = 100, so a local zero is 100 in the world.
        Assert.Equal(new Vector3(100f, 0f, -10f), rig.Transform.Position);
    }
}
