/*
 * Checks how pushed key, pointer and text events become the state that a game reads during a step.
 * Tests push events between steps, and a probe records what its Update sees, one entry per step,
 * so that the expected lists read as a frame-by-frame history. The later tests cover a screen that
 * captures the keyboard and the routing of physical keys to actions.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class InputStateTests
{
    private readonly Scene scene = new(seed: 1);
    private readonly List<string> log = new();
    private readonly List<(long Frame, bool Space, bool Held, bool Pointer)> seen = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the recorded list starts empty and frame
    /// counts start at 1. The hook reads the input during Update because a press is visible only
    /// inside a step.
    /// </summary>
    public InputStateTests()
    {
        new GameObject(scene, "Reader").AddComponent(new Probe(log, "reader")).OnUpdate = _ =>
            seen.Add((scene.Time.FrameCount, scene.Input.GetKeyDown(Key.Space), scene.Input.GetKey(Key.Space), scene.Input.PointerDown));
    }

    [Fact]
    public void APressIsSeenByExactlyTheNextStepWhileTheKeyStaysHeldUntilReleased()
    {
        scene.Input.PushKeyDown(Key.Space);
        // A push is only stored: the press shows up neither before the step nor after it has
        // ended.
        Assert.False(scene.Input.GetKeyDown(Key.Space));
        scene.Step(0.01f);
        Assert.False(scene.Input.GetKeyDown(Key.Space));
        scene.Step(0.01f);
        scene.Input.PushKeyUp(Key.Space);
        scene.Step(0.01f);

        // The press appears in frame 1 alone. The key is still held in frame 2, and the release
        // pushed after that takes effect in frame 3.
        Assert.Equal(new[] { (1L, true, true, false), (2L, false, true, false), (3L, false, false, false) }, seen);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoStepsIsStillOnePress()
    {
        scene.Input.PushKeyDown(Key.Space);
        // The release comes before any step has seen the press. Frame 1 must report the press all
        // the same, with the key already no longer held.
        scene.Input.PushKeyUp(Key.Space);
        scene.Input.PushKeyDown(Key.Escape);
        scene.Step(0.01f);
        scene.Step(0.01f);

        Assert.Equal(new[] { (1L, true, false, false), (2L, false, false, false) }, seen);
    }

    [Fact]
    public void ATapIsAPointerDownSeenOnceAtItsPosition()
    {
        scene.Input.PushTap(new Vector2(30f, 40f));
        scene.Step(0.01f);
        // The position can still be read after the step, but a tap leaves nothing held.
        Assert.Equal(new Vector2(30f, 40f), scene.Input.PointerPosition);
        Assert.False(scene.Input.PointerHeld);
        scene.Step(0.01f);

        Assert.Equal(new[] { (1L, false, false, true), (2L, false, false, false) }, seen);
    }

    [Fact]
    public void ThePointerStaysHeldFromItsPressToItsRelease()
    {
        scene.Input.PushPointerDown(new Vector2(1f, 1f));
        scene.Step(0.01f);
        scene.Input.PushPointerMove(new Vector2(5f, 1f));
        scene.Step(0.01f);
        Assert.True(scene.Input.PointerHeld);
        Assert.Equal(new Vector2(5f, 1f), scene.Input.PointerPosition);

        scene.Input.PushPointerUp(new Vector2(6f, 1f));
        scene.Step(0.01f);
        Assert.False(scene.Input.PointerHeld);
        // Neither the move nor the release counts as another press.
        Assert.Equal(new[] { true, false, false }, seen.Select(s => s.Pointer));
    }

    [Fact]
    public void ACapturedKeyboardHidesKeysAndTypedTextFromTheGameButNotFromTheCapturer()
    {
        var typed = new List<(string Game, string Captured, bool CapturedEnter)>();
        new GameObject(scene, "Typist").AddComponent(new Probe(log, "typist")).OnUpdate = _ =>
            typed.Add((scene.Input.TypedText, scene.Input.CapturedText, scene.Input.GetCapturedKeyDown(Key.Enter)));

        scene.Input.PushText("Ab\u0007c");
        scene.Step(0.01f);
        scene.Input.KeyboardCaptured = true;
        scene.Input.PushText("Zoë");
        // With the keyboard captured, the game must see neither this press nor the text, while
        // Enter below still reaches the capturing side. The last step expects everything empty,
        // since text and presses last for one step.
        scene.Input.PushKeyDown(Key.Space);
        scene.Input.PushKeyDown(Key.Enter);
        scene.Step(0.01f);
        scene.Step(0.01f);

        Assert.Equal([("Abc", "Abc", false), ("", "Zoë", true), ("", "", false)], typed);
        Assert.Equal([false, false, false], seen.Select(s => s.Space));
        // Space was never released, so only the capture explains why it does not read as held.
        Assert.False(scene.Input.GetKey(Key.Space));
    }

    [Fact]
    public void RoutesTurnPhysicalKeysIntoActionsWhileACapturingScreenStillReadsTheKeysAsTheyAre()
    {
        // The table is indexed by physical key and holds the key that the game sees instead. It
        // starts from the default routes, so keys not changed below keep their usual meaning.
        var routes = new Key[InputState.RouteCount];
        for (var k = 0; k < routes.Length; k++)
        {
            routes[k] = InputState.DefaultRoute((Key)k);
        }

        // Space and Escape lose their effect, and J and P take over their actions.
        routes[(int)Key.Space] = Key.None;
        routes[(int)Key.J] = Key.Space;
        routes[(int)Key.Escape] = Key.None;
        routes[(int)Key.P] = Key.Escape;
        scene.Input.SetRoutes(routes);
        var reads = new List<(bool Jump, bool Back, bool CapturedP, bool CapturedBack, bool PadBack)>();
        new GameObject(scene, "Capture Reader").AddComponent(new Probe(log, "capture")).OnUpdate = _ =>
        {
            var input = scene.Input;
            reads.Add((input.GetKeyDown(Key.Space), input.GetKeyDown(Key.Escape), input.GetCapturedKeyDown(Key.P), input.GetCapturedKeyDown(Key.Escape), input.GetCapturedKeyDown(Key.Escape) && !input.GetCapturedKeyDown(Key.P)));
        };

        // One key per step, so each of the first four expected rows belongs to one key. P reads as
        // Escape to the game but as P to the capturing side. PadB keeps its default route and
        // reads as Escape to both.
        foreach (var key in new[] { Key.Space, Key.J, Key.P, Key.PadB })
        {
            scene.Input.PushKeyDown(key);
            scene.Input.PushKeyUp(key);
            scene.Step(0.01f);
        }

        scene.Input.KeyboardCaptured = true;
        // Under capture the routed Escape no longer reaches the game, but the physical P can still
        // be read.
        scene.Input.PushKeyDown(Key.P);
        scene.Step(0.01f);

        Assert.Equal(
            new[]
            {
                (false, false, false, false, false),
                (true, false, false, false, false),
                (false, true, true, false, false),
                (false, true, false, true, true),
                (false, false, true, false, false),
            },
            reads);
    }
}
