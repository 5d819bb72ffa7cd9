/*
 * Builds a canvas of button panels and one slider, then times stepping it under scripted pointer
 * input, collecting its visible elements and hit testing. The frame counter picks the input for
 * each step in a cycle of four, so StepAndCollect carries state from call to call. Setup runs that
 * same method to warm up the tree before anything is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flipside.Engine;

namespace Flipside.Bench;

/// <summary>One step of a menu-sized interface tree with the pointer busy, then the host's collection of what to draw.</summary>
[MemoryDiagnoser]
public class UiStepBenchmarks
{
    /// <summary>
    /// With the 60-unit spacing below, ten rows of buttons end at y 20 + 9 * 60 + 50 = 610, clear
    /// of the slider at 650. An eleventh would span 620 to 670 and overlap it, and the scripted
    /// pointer positions rely on this layout.
    /// </summary>
    private const int Panels = 10;
    private const int ButtonsPerPanel = 20;

    private Scene scene = null!;
    private Slider slider = null!;
    private int frame;
    private int clicks;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        var canvasObject = new GameObject(scene, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var surface = new GameObject(scene, "surface", canvasObject).AddComponent<RectElement>();
        surface.Stretch();
        surface.RaycastTarget = true;
        for (var p = 0; p < Panels; p++)
        {
            var panel = new GameObject(scene, $"panel {p}", canvasObject).AddComponent<RectElement>();
            panel.Stretch();
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var b = 0; b < ButtonsPerPanel; b++)
            {
                var element = new GameObject(scene, $"button {p}.{b}", panel.GameObject).AddComponent<RectElement>();
                element.Place(Vector2.Zero, new Vector2(20 + b * 60, 20 + p * 60), new Vector2(50, 50));
                element.GameObject.AddComponent<Image>();
                var label = new GameObject(scene, "label", element.GameObject).AddComponent<RectElement>();
                label.Stretch();
                label.GameObject.AddComponent<Text>().Value = "PLAY";
                element.GameObject.AddComponent<Button>().Click += () => clicks++;
            }
        }

        var track = new GameObject(scene, "slider", canvasObject).AddComponent<RectElement>();
        track.Place(Vector2.Zero, new Vector2(100, 650), new Vector2(400, 30));
        slider = track.GameObject.AddComponent<Slider>();
        slider.MaxValue = 10f;
        var handle = new GameObject(scene, "handle", track.GameObject).AddComponent<RectElement>();
        handle.GameObject.AddComponent<Image>();
        slider.Handle = handle;

        // 240 steps are 60 whole input cycles, so warm-up ends on a pointer release and the first
        // measured step is a tap.
        for (var i = 0; i < 240; i++)
        {
            StepAndCollect();
        }
    }

    /// <summary>A step in which the pointer taps a button, presses the slider, drags it or lets go, in turn.</summary>
    [Benchmark]
    public int StepAndCollect()
    {
        var input = scene.Input;
        switch (frame++ & 3)
        {
            case 0:
                // frame has already been incremented here, so it is 1, 5, 9 and so on: the taps
                // visit columns 1, 5, 9, 13 and 17 of the first row.
                input.PushTap(new Vector2(45 + (frame % ButtonsPerPanel) * 60, 45));
                break;
            case 1:
                input.PushPointerDown(new Vector2(150, 660));
                break;
            case 2:
                // x runs from 153 to 449, within the slider's 400-unit width from 100, so the drag
                // begun by the previous step stays on the track.
                input.PushPointerMove(new Vector2(150 + (frame % 300), 662));
                break;
            default:
                input.PushPointerUp(new Vector2(300, 662));
                break;
        }

        scene.Step(1f / 120f);
        // Adding clicks makes the handlers' work part of the returned result.
        return scene.Ui.CollectVisible().Length + clicks;
    }

    /// <summary>The host's per-frame collection of what to draw, alone.</summary>
    [Benchmark]
    public int CollectVisible() => scene.Ui.CollectVisible().Length;

    /// <summary>One hit test, the work behind every press and release.</summary>
    [Benchmark]
    public RectElement? HitTest() => scene.Ui.HitTest(new Vector2(645, 285));
}
